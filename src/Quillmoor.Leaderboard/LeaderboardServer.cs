using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Quillmoor.Leaderboard.Hosting;
using Quillmoor.Leaderboard.Protocol;
using Quillmoor.Leaderboard.Storage;
using Quillmoor.Leaderboard.Tokens;

namespace Quillmoor.Leaderboard;

/// <summary>
/// A running leaderboard service. The standalone program and the game's embedded server both
/// start it through <see cref="StartAsync"/>.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    // The longest request the game sends is a friends list: 500 names of 20 characters of up to
    // 4 UTF-8 bytes, each byte percent-encoded as 3 characters, 120,500 characters with the ";"
    // between them, after the path and the token.
    private const int MaxRequestLineBytes = 128 * 1024;
    private const int MaxHeaderBytes = 16 * 1024;

    private readonly WebApplication app;
    private readonly ILeaderboardStore store;
    private int disposed;

    private LeaderboardServer(WebApplication app, ILeaderboardStore store, IReadOnlyList<string> urls)
    {
        this.app = app;
        this.store = store;
        Urls = urls;
        BaseUrl = urls[0];
    }

    /// <summary>The first bound address, such as "http://127.0.0.1:41234", without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Every bound address, each without a trailing "/".</summary>
    public IReadOnlyList<string> Urls { get; }

    /// <summary>Migrates the database and starts listening; returns once requests are being served.</summary>
    /// <exception cref="ArgumentException">The signing key, database or a trusted proxy setting is unusable.</exception>
    public static async Task<LeaderboardServer> StartAsync(LeaderboardServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!RequestTokenCipher.IsValidKey(options.SigningKey))
        {
            throw new ArgumentException("The signing key must be exactly 32 printable ASCII characters.", nameof(options));
        }
        DatabaseLocation location;
        try
        {
            location = DatabaseLocation.Parse(options.Database);
        }
        catch (FormatException error)
        {
            throw new ArgumentException(error.Message, nameof(options), error);
        }
        // Checked before the database is touched, so a bad setting leaves no file or schema behind.
        var proxies = new List<IPAddress>();
        foreach (var proxy in options.TrustedProxies)
        {
            proxies.Add(IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new ArgumentException($"The trusted proxy {proxy} is not an IP address.", nameof(options)));
        }
        var store = location.OpenStore();
        WebApplication? app = null;
        try
        {
            await store.MigrateAsync(cancellationToken);
            var keyHash = new Accounts.ClientKeyHash(await store.LoadClientKeySecretAsync(cancellationToken));
            app = Build(options, store, keyHash, proxies);
            await app.StartAsync(cancellationToken);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            return new LeaderboardServer(app, store, addresses.Select(address => address.TrimEnd('/')).ToList());
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Completes when <paramref name="cancellationToken"/> is cancelled or the server stops.</summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellationToken)
    {
        var stopping = app.Lifetime.ApplicationStopping;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, linked.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Stops listening and lets requests under way finish.</summary>
    public Task StopAsync(CancellationToken cancellationToken = default) => app.StopAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
    }

    private static WebApplication Build(LeaderboardServerOptions options, ILeaderboardStore store, Accounts.ClientKeyHash keyHash, List<IPAddress> proxies)
    {
        // The empty builder reads no environment variables or files: every setting comes from options.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = MaxRequestLineBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
            kestrel.Limits.MaxRequestBodySize = 0;
            // A connection that sends no request for a few seconds is closed, the first one included.
            kestrel.Limits.KeepAliveTimeout = options.IdleConnectionTimeout;
            kestrel.Limits.RequestHeadersTimeout = options.IdleConnectionTimeout;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => listen.ApplicationServices.GetRequiredService<ConnectionGuard>().Wrap(next)));
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        ConfigureLogging(builder.Logging, options);
        builder.Services.AddSingleton<IHostLifetime, PassiveHostLifetime>();
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(keyHash);
        builder.Services.AddSingleton(services => new ConnectionGuard(
            options.MaxConnections > 0 ? options.MaxConnections : ConnectionGuard.LimitForThisProcess(),
            services.GetRequiredService<ILogger<ConnectionGuard>>(),
            options.TimeProvider));
        builder.Services.AddSingleton(new ChallengeService(store, new RequestTokenCipher(options.SigningKey), options.TimeProvider, options.ChallengeLifetime));
        builder.Services.AddSingleton<LeaderboardProtocol>();
        builder.Services.AddRateLimiter(limiter => ConfigureRateLimit(limiter, options));
        if (proxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Without a limit the chain is walked back through every trusted hop and stops at
                // the first other one, so a player behind a CDN and a load balancer is still found.
                forwarded.ForwardLimit = null;
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                proxies.ForEach(forwarded.KnownProxies.Add);
            });
        }

        var app = builder.Build();
        if (proxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseMiddleware<RequestLogging>();
        app.UseRateLimiter();
        app.MapLeaderboardEndpoints();
        return app;
    }

    private static void ConfigureLogging(ILoggingBuilder logging, LeaderboardServerOptions options)
    {
        logging.ClearProviders();
        if (options.LogSink is null)
        {
            logging.AddSimpleConsole(console => console.SingleLine = true);
        }
        else
        {
            logging.AddProvider(new SinkLoggerProvider(options.LogSink));
        }
        logging.SetMinimumLevel(options.MinimumLogLevel);
        // The framework's request lines carry raw queries (tokens, client keys); RequestLogging replaces them.
        logging.AddFilter("Microsoft", level => level >= LogLevel.Warning && level >= options.MinimumLogLevel);
        // A start that fails is thrown to the caller, which says so in one line; the host's own
        // report of it would add a stack trace.
        logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
    }

    private static void ConfigureRateLimit(RateLimiterOptions limiter, LeaderboardServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = async (rejected, cancellationToken) =>
        {
            rejected.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
            await rejected.HttpContext.Response.WriteAsync(ProtocolTexts.TooManyRequests, cancellationToken);
        };
        if (options.RateLimitPermits <= 0)
        {
            return;
        }
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(
                ClientPartition(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RateLimitPermits,
                    Window = options.RateLimitWindow,
                    QueueLimit = 0,
                }));
    }

    // An IPv6 subscriber is handed a whole /64, so one address each would let a single player
    // take a fresh limit per request; IPv4 clients seen on a dual-stack socket count as IPv4.
    private static string ClientPartition(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
