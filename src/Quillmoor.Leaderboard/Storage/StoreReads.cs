using System.Data.Common;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>Row reading shared by the stores, whose queries select the same columns in the same order.</summary>
internal static class StoreReads
{
    /// <summary>Reads "id, name, score, key_hash".</summary>
    public static async Task<StoredAccount?> ReadAccountAsync(DbCommand command, CancellationToken cancellationToken)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new StoredAccount(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3))
            : null;
    }

    /// <summary>Reads "name, score" rows in the query's order.</summary>
    public static async Task<IReadOnlyList<LeaderboardEntry>> ReadEntriesAsync(DbCommand command, CancellationToken cancellationToken)
    {
        var entries = new List<LeaderboardEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt32(1)));
        }
        return entries;
    }
}
