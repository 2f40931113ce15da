using System.Globalization;

namespace Quillmoor.Platform.Logging;

/// <summary>
/// The development log. Every line is checked against the registered secrets before it reaches a sink,
/// so a secret that slips into a message (or an exception text) is masked, never written.
/// Thread-safe.
/// </summary>
public sealed class GameLog
{
    private const string Mask = "[redacted]";
    private readonly List<ILogSink> sinks = [];
    private readonly List<string> secrets = [];
    private readonly Func<double> gameTime;

    public GameLog(Func<double>? gameTime = null) => this.gameTime = gameTime ?? (() => 0);

    public void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(sink);
        }
    }

    /// <summary>Registers a text that must never appear in the log. Empty texts are ignored.</summary>
    public void AddSecret(string secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return;
        }

        lock (secrets)
        {
            if (!secrets.Contains(secret))
            {
                secrets.Add(secret);
                // Longest first, so a secret that contains another is masked whole.
                secrets.Sort((a, b) => b.Length.CompareTo(a.Length));
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message, null);

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message, Exception? error = null) => Write(LogLevel.Warning, message, error);

    public void Error(string message, Exception? error = null) => Write(LogLevel.Error, message, error);

    public void Write(LogLevel level, string message, Exception? error)
    {
        var text = error is null ? message : $"{message}: {error}";
        var line = string.Create(CultureInfo.InvariantCulture, $"[{gameTime(),9:F3}] {Label(level)} {Redact(text)}");
        ILogSink[] targets;
        lock (sinks)
        {
            targets = [.. sinks];
        }

        foreach (var sink in targets)
        {
            sink.Write(level, line);
        }
    }

    /// <summary>The text with every registered secret masked.</summary>
    public string Redact(string text)
    {
        lock (secrets)
        {
            foreach (var secret in secrets)
            {
                if (text.Contains(secret, StringComparison.Ordinal))
                {
                    text = text.Replace(secret, Mask, StringComparison.Ordinal);
                }
            }
        }

        return text;
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "ERROR",
    };
}
