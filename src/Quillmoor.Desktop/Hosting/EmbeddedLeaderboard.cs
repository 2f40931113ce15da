using Quillmoor.Game;
using Quillmoor.Leaderboard;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// The leaderboard service started inside the game when no server is configured, so that a new player
/// can sign up and see the tables out of the box. It listens on 127.0.0.1 on a free port and keeps its
/// database in the profile folder.
/// </summary>
internal sealed class EmbeddedLeaderboard : IDisposable
{
    public const string DatabaseFile = "leaderboard.db";

    private readonly LeaderboardServer server;

    private EmbeddedLeaderboard(LeaderboardServer server) => this.server = server;

    public string BaseUrl => server.BaseUrl;

    /// <summary>
    /// Starts the service when <paramref name="settings"/> name no server of their own, and returns the
    /// settings pointed at it; otherwise returns them unchanged and <paramref name="embedded"/> null.
    /// </summary>
    public static Settings StartUnlessConfigured(Settings settings, string profileDirectory, GameLog log, out EmbeddedLeaderboard? embedded)
    {
        embedded = null;
        if (settings.IsGiven(GameSettings.ServerBaseURL))
        {
            return settings;
        }

        var options = new LeaderboardServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + Path.Combine(profileDirectory, DatabaseFile),
            SigningKey = settings.Get(GameSettings.AESSecurityKey),
            LogSink = line => log.Debug("leaderboard: " + line),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        var server = LeaderboardServer.StartAsync(options).GetAwaiter().GetResult();
        embedded = new EmbeddedLeaderboard(server);
        WarmUp(server.BaseUrl, log);
        var pointed = settings.With(GameSettings.ServerBaseURL, server.BaseUrl);
        return settings.IsGiven(GameSettings.ConnectivityCheckURL)
            ? pointed
            : pointed.With(GameSettings.ConnectivityCheckURL, server.BaseUrl + "/generate_204");
    }

    /// <summary>
    /// One request before the game starts: the service's first answer costs its start-up work, which would
    /// otherwise exceed the game's short connectivity probe and make the first scene think it is offline.
    /// </summary>
    private static void WarmUp(string baseUrl, GameLog log)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var response = client.GetAsync(baseUrl + "/generate_204").GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            log.Warning("The game's own leaderboard server did not answer its first request", e);
        }
    }

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
