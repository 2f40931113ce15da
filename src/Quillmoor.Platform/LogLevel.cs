/*
 * Severities in ascending order: TextWriterLogSink drops a line whose level compares below its
 * minimum.
 */
namespace Quillmoor.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
