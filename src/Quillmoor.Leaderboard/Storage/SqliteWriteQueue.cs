using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// The small writes of many requests (creates, reports) committed together: SQLite has one writer,
/// and each commit writes every page it touched to the WAL, the rank tree's upper pages among them,
/// so one transaction for all the writes waiting at the moment costs little more than one for a
/// single write. Each write runs under its own savepoint, so a write that fails leaves the others
/// in; a write is answered only once its transaction is committed.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    // The writer's own connection keeps its pages: no other connection writes, so they stay valid,
    // and each report touches some dozens of rank tree pages.
    private const string WriterCache = "PRAGMA cache_size=-131072;";

    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<SqliteConnection>> open;
    private readonly SemaphoreSlim writeGate;
    private readonly Task writer;
    private SqliteConnection? connection;

    public SqliteWriteQueue(Func<CancellationToken, Task<SqliteConnection>> open, SemaphoreSlim writeGate)
    {
        this.open = open;
        this.writeGate = writeGate;
        writer = Task.Run(WriteAllAsync);
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> write, CancellationToken cancellationToken)
    {
        var pending = new Pending(async (connection, transaction) => await write(connection, transaction));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        }
        // A write already queued is done even if its request goes away; only the wait is cancelled.
        return (T)(await pending.Done.Task.WaitAsync(cancellationToken))!;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writer;
        if (connection is not null)
        {
            await connection.DisposeAsync();
        }
    }

    private async Task WriteAllAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            await writeGate.WaitAsync();
            try
            {
                await CommitAsync(batch);
            }
            catch (Exception error)
            {
                batch.ForEach(pending => pending.Done.TrySetException(error));
                // The next batch starts on a fresh connection rather than one in an unknown state.
                if (connection is not null)
                {
                    await connection.DisposeAsync();
                    connection = null;
                }
            }
            finally
            {
                writeGate.Release();
                batch.Clear();
            }
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        if (connection is null)
        {
            connection = await open(CancellationToken.None);
            await using var cache = connection.CreateCommand();
            cache.CommandText = WriterCache;
            await cache.ExecuteNonQueryAsync();
        }
        await using var transaction = connection.BeginTransaction();
        var results = new object?[batch.Count];
        var failures = new Exception?[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            transaction.Save("w");
            try
            {
                results[i] = await batch[i].Write(connection, transaction);
                transaction.Release("w");
            }
            catch (Exception error)
            {
                transaction.Rollback("w");
                transaction.Release("w");
                failures[i] = error;
            }
        }
        await transaction.CommitAsync();
        for (var i = 0; i < batch.Count; i++)
        {
            if (failures[i] is { } failure)
            {
                batch[i].Done.TrySetException(failure);
            }
            else
            {
                batch[i].Done.TrySetResult(results[i]);
            }
        }
    }

    private sealed class Pending(Func<SqliteConnection, SqliteTransaction, Task<object?>> write)
    {
        public Func<SqliteConnection, SqliteTransaction, Task<object?>> Write { get; } = write;

        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
