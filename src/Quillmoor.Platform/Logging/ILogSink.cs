namespace Quillmoor.Platform.Logging;

/// <summary>Receives finished log lines (already redacted). Called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
