namespace Quillmoor.Leaderboard.Storage;

/// <summary>Where the accounts live: "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
public sealed record DatabaseLocation(DatabaseKind Kind, string Target)
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";

    public static DatabaseLocation Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
        {
            return Make(DatabaseKind.Sqlite, text[SqlitePrefix.Length..]);
        }
        if (text.StartsWith(PostgresPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return Make(DatabaseKind.Postgres, text[PostgresPrefix.Length..]);
        }
        throw new FormatException("The database must be given as sqlite:PATH or postgres:CONNECTION.");
    }

    public ILeaderboardStore OpenStore() => Kind switch
    {
        DatabaseKind.Sqlite => new SqliteLeaderboardStore(Target),
        _ => new PostgresLeaderboardStore(Target),
    };

    // The connection string may hold a password, so it never appears in text made from this record.
    public override string ToString() => Kind == DatabaseKind.Sqlite ? SqlitePrefix + Target : "postgres:(connection)";

    private static DatabaseLocation Make(DatabaseKind kind, string target)
    {
        if (string.IsNullOrWhiteSpace(target))
        {
            throw new FormatException($"The {kind} database location is empty.");
        }
        if (kind == DatabaseKind.Postgres)
        {
            try
            {
                _ = new Npgsql.NpgsqlConnectionStringBuilder(target);
            }
            catch (ArgumentException)
            {
                // The driver's text may quote a value, and a value may be the password.
                throw new FormatException("The postgres: connection string cannot be read (KEY=VALUE pairs separated by \";\").");
            }
        }
        return new DatabaseLocation(kind, target);
    }
}
