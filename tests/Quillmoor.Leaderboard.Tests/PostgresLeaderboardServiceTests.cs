using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

/// <summary>Runs when QUILLMOOR_TEST_POSTGRES names a database (CI starts one with .ci/postgres).</summary>
public sealed class PostgresLeaderboardServiceTests : LeaderboardServiceTests
{
    protected override bool InstancesShareChallenges => true;

    protected override async Task<TestDatabase> CreateDatabaseAsync()
    {
        Skip.If(PostgresTestDatabase.ConnectionString is null, PostgresTestDatabase.Variable + " is not set");
        return await PostgresTestDatabase.CreateAsync();
    }
}
