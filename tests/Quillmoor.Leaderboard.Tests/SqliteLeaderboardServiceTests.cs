/*
 * Runs the inherited service tests on a temporary SQLite file, declaring that instances do not
 * share challenges.
 */
using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

public sealed class SqliteLeaderboardServiceTests : LeaderboardServiceTests
{
    protected override bool InstancesShareChallenges => false;

    protected override Task<TestDatabase> CreateDatabaseAsync() => Task.FromResult<TestDatabase>(new SqliteTestDatabase());
}
