/*
 * Tells DatabaseLocation which store to open and how to print itself.
 */
namespace Quillmoor.Leaderboard.Storage;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
