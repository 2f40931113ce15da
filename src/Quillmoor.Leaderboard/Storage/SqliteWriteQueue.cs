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

    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<SqliteConnection>> open;
    private readonly SemaphoreSlim writeGate;
    private readonly Task writer;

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
        await using var connection = await open(CancellationToken.None);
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
