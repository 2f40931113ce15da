using System.Net;
using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

/// <summary>Which address a request is counted against: the rate limit is only as good as that choice.</summary>
public sealed class ClientAddressTests : IAsyncLifetime
{
    private readonly SqliteTestDatabase database = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await database.DisposeAsync();

    // Each row sends three requests, one per forwarded value, under a limit of two per address.
    public static TheoryData<string[], string[], bool> Senders => new()
    {
        // Without trusted proxies anyone could write the header, so it is ignored.
        { [], ["203.0.113.1", "203.0.113.2", "203.0.113.3"], true },
        { ["127.0.0.1"], ["203.0.113.1", "203.0.113.2", "203.0.113.3"], false },
        // Behind two trusted hops (a CDN in front of the load balancer) the player is found beyond both.
        { ["127.0.0.1", "10.0.0.2"], ["203.0.113.1, 10.0.0.2", "203.0.113.2, 10.0.0.2", "203.0.113.3, 10.0.0.2"], false },
        // What an untrusted hop claims about earlier ones proves nothing: it is the client.
        { ["127.0.0.1"], ["203.0.113.1, 198.51.100.7", "203.0.113.2, 198.51.100.7", "203.0.113.3, 198.51.100.7"], true },
        // One IPv6 subscriber holds a whole /64 and could otherwise pick a fresh address per request.
        { ["127.0.0.1"], ["2001:db8::1", "2001:db8::2", "2001:db8:0:0:ffff::3"], true },
        { ["127.0.0.1"], ["2001:db8::1", "2001:db8:0:1::1", "2001:db8:0:2::1"], false },
        { ["127.0.0.1"], ["203.0.113.1", "::ffff:203.0.113.1", "203.0.113.1"], true },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public async Task Requests_count_against_the_address_beyond_the_trusted_proxies(string[] proxies, string[] forwardedFor, bool shareOneLimit)
    {
        await using var service = await TestService.StartAsync(database.Setting, options =>
        {
            options.TrustedProxies = proxies;
            options.RateLimitPermits = 2;
            options.RateLimitWindow = TimeSpan.FromMinutes(10);
        });

        var statuses = new List<HttpStatusCode>();
        foreach (var sender in forwardedFor)
        {
            statuses.Add((await service.GetAsync("/generate_204", sender)).Status);
        }

        var last = shareOneLimit ? HttpStatusCode.TooManyRequests : HttpStatusCode.NoContent;
        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NoContent, last], statuses);
    }
}
