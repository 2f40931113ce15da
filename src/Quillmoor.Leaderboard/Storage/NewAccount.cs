namespace Quillmoor.Leaderboard.Storage;

/// <summary>An account to be added; <see cref="KeyHash"/> comes from <see cref="Accounts.ClientKeyHash.Create"/>.</summary>
public sealed record NewAccount(string Name, string KeyHash, int Score);
