using System.Globalization;
using System.Net;

namespace Quillmoor.Platform.Web;

/// <summary>
/// <see cref="IWebClient"/> over one shared <see cref="HttpClient"/> (connections are pooled). The probe
/// blocks the frame, so its time-out is short (an offline start runs two probes in one frame, and no frame
/// may freeze for 700 ms); requests get a longer one so that a hung server never leaves an operation
/// pending for ever.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient client;

    public HttpWebClient(TimeSpan? requestTimeout = null, TimeSpan? probeTimeout = null)
    {
        RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        ProbeTimeout = probeTimeout ?? TimeSpan.FromMilliseconds(250);
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = RequestTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeSpan RequestTimeout { get; }

    public TimeSpan ProbeTimeout { get; }

    public async Task<string> GetTextAsync(string url, int maxBytes, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return await ReadCapped(response.Content, maxBytes, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"No answer within {RequestTimeout.TotalSeconds:0.#} s.");
        }
    }

    /// <summary>The body as text, decoded as the content's own reader would; longer than the cap, a failure before the rest is read.</summary>
    private static async Task<string> ReadCapped(HttpContent content, int maxBytes, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > maxBytes)
        {
            throw TooLong(maxBytes);
        }

        await using var body = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        int n;
        while ((n = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > maxBytes)
            {
                throw TooLong(maxBytes);
            }

            kept.Write(buffer, 0, n);
        }

        // The same decoding as ReadAsStringAsync (charset of the content type, byte-order mark), on the bytes kept.
        using var capped = new ByteArrayContent(kept.GetBuffer(), 0, (int)kept.Length);
        capped.Headers.ContentType = content.Headers.ContentType;

        return await capped.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
    }

    private static HttpRequestException TooLong(int maxBytes) =>
        new(string.Create(CultureInfo.InvariantCulture, $"The answer is longer than {maxBytes} bytes; it is refused unread."));

    public bool Probe(string url)
    {
        var cts = new CancellationTokenSource(ProbeTimeout);
        var probe = ProbeAsync(url, cts.Token);
        probe.ContinueWith(_ => cts.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // A hard deadline on top of the cancellation: a name look-up does not always heed it, and the frame must not wait.
        return probe.Wait(ProbeTimeout) && probe.Result;
    }

    private async Task<bool> ProbeAsync(string url, CancellationToken cancellationToken)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            // Any failure, whatever its kind, only means that the device counts as offline.
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
