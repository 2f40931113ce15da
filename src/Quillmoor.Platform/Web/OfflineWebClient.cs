namespace Quillmoor.Platform.Web;

/// <summary>A web client with no network: every probe fails and every request fails as an unreachable server does.</summary>
public sealed class OfflineWebClient(string reason) : IWebClient
{
    public Task<string> GetTextAsync(string url, int maxBytes, CancellationToken cancellationToken = default) =>
        Task.FromException<string>(new HttpRequestException(reason));

    public bool Probe(string url) => false;
}
