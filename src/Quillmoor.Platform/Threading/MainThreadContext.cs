using System.Collections.Concurrent;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Platform.Threading;

/// <summary>
/// The main thread's synchronization context. <see cref="Post"/> only queues, from any thread; the engine
/// pumps the queue at one fixed point of the frame, so an <c>await</c> in game code resumes on the main
/// thread in a later frame. Exceptions of queued work are logged and abandon only that work.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly GameLog log;
    private int mainThreadId;

    internal MainThreadContext(GameLog log)
    {
        this.log = log;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Work queued and not yet run.</summary>
    public int Pending => queue.Count;

    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure != null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued while it runs waits for the next pump.</summary>
    internal void Pump()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                log.Error("Main-thread continuation failed", e);
            }
        }
    }
}
