/*
 * Renders a log call as "Level: category: message", with the exception's text on the lines below,
 * and hands it to the sink synchronously on the calling thread.
 */
namespace Quillmoor.Leaderboard.Hosting;

internal sealed class SinkLogger(string category, Action<string> sink) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Minimum level and category filters are applied by the logging framework, so just None is
    /// refused here.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        var line = $"{logLevel}: {category}: {formatter(state, exception)}";
        sink(exception is null ? line : line + Environment.NewLine + exception);
    }
}
