namespace Quillmoor.Leaderboard.Accounts;

/// <summary>The game makes client keys of 16 characters from A-Z and 0-9; nothing else is accepted.</summary>
public static class ClientKeyRules
{
    public const int Length = 16;

    public const string Invalid = "Client key is invalid";

    public static bool IsWellFormed(string key) =>
        key.Length == Length && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));
}
