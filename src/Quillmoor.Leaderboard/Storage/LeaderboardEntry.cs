namespace Quillmoor.Leaderboard.Storage;

/// <summary>One row of a leaderboard table as the entry list carries it.</summary>
public readonly record struct LeaderboardEntry(string Name, int Score);
