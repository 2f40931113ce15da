using Npgsql;

namespace Quillmoor.Leaderboard.Tests.Support;

/// <summary>
/// A schema of its own in the database named by QUILLMOOR_TEST_POSTGRES, so tests run in
/// parallel without seeing each other's accounts.
/// </summary>
public sealed class PostgresTestDatabase : TestDatabase
{
    public const string Variable = "QUILLMOOR_TEST_POSTGRES";

    private readonly string connectionString;
    private readonly string schema;

    private PostgresTestDatabase(string connectionString, string schema)
    {
        this.connectionString = connectionString;
        this.schema = schema;
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public override string Setting => "postgres:" + new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema };

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var connection = ConnectionString ?? throw new InvalidOperationException(Variable + " is not set.");
        var database = new PostgresTestDatabase(connection, "t_" + Guid.NewGuid().ToString("N"));
        await database.ExecuteAsync($"CREATE SCHEMA {database.schema};");
        return database;
    }

    public override async ValueTask DisposeAsync()
    {
        await ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE;");
    }

    // The schema name is made here from a GUID, never from input, so it may stand in the text.
    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
