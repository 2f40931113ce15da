namespace Quillmoor.Platform.Web;

/// <summary>HTTP as the game uses it: text fetches in the background and a blocking reachability probe.</summary>
public interface IWebClient
{
    /// <summary>
    /// GETs <paramref name="url"/> and returns the body as text, unchanged. Fails with
    /// <see cref="HttpRequestException"/> for a network failure, an error status or a body of more than
    /// <paramref name="maxBytes"/> bytes (refused as soon as it is known to be longer, never read whole),
    /// and with <see cref="TimeoutException"/> when no answer comes in time. The body is read and decoded
    /// off the main thread.
    /// </summary>
    Task<string> GetTextAsync(string url, int maxBytes, CancellationToken cancellationToken = default);

    /// <summary>
    /// Blocks the calling thread until a GET of <paramref name="url"/> completes with a success status (true)
    /// or fails in any way (false). The body is not read.
    /// </summary>
    bool Probe(string url);
}
