using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

public sealed class SqliteLeaderboardServiceTests : LeaderboardServiceTests
{
    protected override Task<TestDatabase> CreateDatabaseAsync() => Task.FromResult<TestDatabase>(new SqliteTestDatabase());
}
