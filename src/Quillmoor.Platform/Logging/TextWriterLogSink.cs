namespace Quillmoor.Platform.Logging;

/// <summary>Writes log lines to a text writer (standard error, or a file the sink owns).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool owns;
    private readonly LogLevel minimum;
    private bool broken;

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
            if (broken)
            {
                return;
            }

            try
            {
                writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A disk that fills up during the session: the log must never be what stops the game.
                broken = true;
            }
        }
    }

    public void Dispose()
    {
        if (!owns)
        {
            return;
        }

        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The last lines of a full disk's log are lost with it.
        }
    }
}
