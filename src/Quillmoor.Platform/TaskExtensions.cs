namespace Quillmoor.Platform;

/// <summary>Helpers for work that nobody waits for.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run to its end by itself; a failure is written to the current engine's log (a failure
    /// that nobody waits for must not go unnoticed by developers).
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
        if (task.Exception is { } e)
        {
            log?.Error($"{what} failed", e.InnerExceptions.Count == 1 ? e.InnerException : e);
        }
    }
}
