/*
 * Gives each instance its own temporary folder for the database file; disposal deletes the folder
 * with whatever else SQLite put there.
 */
namespace Quillmoor.Leaderboard.Tests.Support;

public sealed class SqliteTestDatabase : TestDatabase
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmoor-leaderboard-").FullName;

    public string FilePath => Path.Combine(folder, "leaderboard.db");

    public override string Setting => "sqlite:" + FilePath;

    public override ValueTask DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}
