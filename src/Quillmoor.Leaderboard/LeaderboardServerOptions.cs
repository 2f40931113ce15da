namespace Quillmoor.Leaderboard;

/// <summary>Settings of one server instance; the defaults suit the game's embedded server.</summary>
public sealed class LeaderboardServerOptions
{
    /// <summary>The key the game signs with unless told otherwise; operators should set their own in both.</summary>
    public const string DefaultSigningKey = "Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuA";

    public const string DefaultDatabase = "sqlite:leaderboard.db";

    public const int DefaultRateLimitPermits = 600;

    public static readonly TimeSpan DefaultRateLimitWindow = TimeSpan.FromMinutes(1);

    public static readonly TimeSpan DefaultChallengeLifetime = TimeSpan.FromSeconds(60);

    /// <summary>Addresses to listen on, separated by ";"; port 0 picks a free port (see <see cref="LeaderboardServer.BaseUrl"/>).</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>"sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
    public string Database { get; set; } = DefaultDatabase;

    /// <summary>Exactly 32 printable ASCII characters, equal to the game's request-signing key.</summary>
    public string SigningKey { get; set; } = DefaultSigningKey;

    /// <summary>Requests one client address may make per <see cref="RateLimitWindow"/>; 0 turns the limit off.</summary>
    public int RateLimitPermits { get; set; } = DefaultRateLimitPermits;

    public TimeSpan RateLimitWindow { get; set; } = DefaultRateLimitWindow;

    /// <summary>How long an issued challenge can be turned into an accepted token.</summary>
    public TimeSpan ChallengeLifetime { get; set; } = DefaultChallengeLifetime;

    /// <summary>
    /// Addresses of reverse proxies or load balancers whose X-Forwarded-For is believed, so that
    /// rate limits apply to the players behind them rather than to the proxy.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; set; } = [];

    /// <summary>Most connections open at once; 0 takes a limit below this process's file handle limit.</summary>
    public int MaxConnections { get; set; }

    /// <summary>How long a connection may wait to send its next request (the first one too) before it is closed.</summary>
    public TimeSpan IdleConnectionTimeout { get; set; } = DefaultIdleConnectionTimeout;

    public static readonly TimeSpan DefaultIdleConnectionTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The clock behind challenge expiry.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Receives each log line, from any thread; null writes to the console.</summary>
    public Action<string>? LogSink { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;
}
