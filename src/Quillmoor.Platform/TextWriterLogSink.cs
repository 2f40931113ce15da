namespace Quillmoor.Platform;

/// <summary>Writes log lines to a text writer (standard error, or a file the sink owns).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool owns;
    private readonly LogLevel minimum;

    public TextWriterLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info, bool ownsWriter = false)
    {
        this.writer = writer;
        this.minimum = minimum;
        owns = ownsWriter;
    }

    /// <summary>Appends to a log file; the folder is created when missing.</summary>
    public static TextWriterLogSink ForFile(string path, LogLevel minimum = LogLevel.Debug)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextWriterLogSink(new StreamWriter(stream) { AutoFlush = true }, minimum, ownsWriter: true);
    }

    public void Write(LogLevel level, string line)
    {
        if (level < minimum)
        {
            return;
        }

        lock (writer)
        {
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        if (owns)
        {
            writer.Dispose();
        }
    }
}
