using Quillmoor.Platform.Logging;

namespace Quillmoor.Platform.Threading;

/// <summary>Helpers for work that nobody waits for.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run to its end by itself. A failure of the network or the server is one debug line, as it
    /// has no effect; any other failure is a fault a developer must see, an error with its trace.
    /// </summary>
    public static void Forget(this Task task, string what)
    {
        var log = Engine.CurrentOrNull?.Log;
        if (task.IsCompleted)
        {
            Report(task, log, what);
            return;
        }

        task.ContinueWith(t => Report(t, log, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, GameLog? log, string what)
    {
        if (task.Exception is not { } e)
        {
            return;
        }

        var error = e.InnerExceptions.Count == 1 ? e.InnerException! : e;
        if (IsExpected(error))
        {
            log?.Debug($"{what} failed: {error.Message.ReplaceLineEndings(" ")}");
        }
        else
        {
            log?.Error($"{what} failed", error);
        }
    }

    // An unreachable or refusing server, or one that is too slow, is a fact of the device's network
    // (a report without an account is refused, say): nothing a developer can act on, and nobody waits.
    private static bool IsExpected(Exception error) => error is HttpRequestException or TimeoutException or OperationCanceledException;
}
