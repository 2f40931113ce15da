using Microsoft.AspNetCore.Connections;

namespace Quillmoor.Leaderboard.Hosting;

/// <summary>
/// Caps the open connections below the process's file handle limit, so that a flood of idle
/// connections can neither exhaust the handles (the runtime aborts, or accepting stops for good)
/// nor starve the database's own files. Connections past the cap are closed at once; the flood is
/// logged once when it begins and once when it ends, not per connection.
/// </summary>
internal sealed class ConnectionGuard(int limit, ILogger logger, TimeProvider clock)
{
    // Handles kept free for database files, pooled database connections and the log.
    private const int ReservedHandles = 256;
    private const int DefaultLimit = 10_000;

    private static readonly TimeSpan QuietBeforeEnd = TimeSpan.FromSeconds(5);

    private readonly Lock gate = new();
    private int open;
    private long refused;
    private DateTimeOffset? floodStarted;
    private DateTimeOffset lastRefusal;

    public int Limit => limit;

    /// <summary>A cap for this process: below its open-file limit where that can be read.</summary>
    public static int LimitForThisProcess()
    {
        var handles = OpenFileLimit();
        return handles is null ? DefaultLimit : (int)Math.Clamp(handles.Value - ReservedHandles, 16, DefaultLimit);
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (Interlocked.Increment(ref open) > limit)
        {
            Interlocked.Decrement(ref open);
            Refused();
            connection.Abort(new ConnectionAbortedException("Connection limit reached."));
            return;
        }
        try
        {
            EndFloodIfQuiet();
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref open);
        }
    };

    private void Refused()
    {
        lock (gate)
        {
            refused++;
            lastRefusal = clock.GetUtcNow();
            if (floodStarted is null)
            {
                floodStarted = lastRefusal;
                logger.LogWarning("Connection limit of {Limit} reached: new connections are closed until some end", limit);
            }
        }
    }

    private void EndFloodIfQuiet()
    {
        if (floodStarted is null)
        {
            return;
        }
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (floodStarted is { } started && now - lastRefusal >= QuietBeforeEnd)
            {
                logger.LogWarning("Connections accepted again; {Refused} were closed at the limit over {Seconds:0} s", refused, (lastRefusal - started).TotalSeconds);
                floodStarted = null;
                refused = 0;
            }
        }
    }

    private static long? OpenFileLimit()
    {
        try
        {
            // "Max open files            1024                 524288               files"
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
