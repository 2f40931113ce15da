using Quillmoor.Game;
using Quillmoor.Leaderboard;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// The leaderboard service started inside the game when no server is configured, so that a new player
/// can sign up and see the tables out of the box. It listens on 127.0.0.1 on a free port and keeps its
/// database in the profile folder; when that cannot be opened (a read-only or full folder), on a copy of it
/// in a folder of its own under the system's temp folder, for this session only.
/// </summary>
internal sealed class EmbeddedLeaderboard : IDisposable
{
    public const string DatabaseFile = "leaderboard.db";

    private readonly LeaderboardServer server;
    private readonly string? sessionFolder;

    private EmbeddedLeaderboard(LeaderboardServer server, string databasePath, string? sessionFolder)
    {
        this.server = server;
        DatabasePath = databasePath;
        this.sessionFolder = sessionFolder;
    }

    public string BaseUrl => server.BaseUrl;

    public string DatabasePath { get; }

    /// <summary>True when the data lives in a temp folder and goes with the session.</summary>
    public bool IsTemporary => sessionFolder != null;

    /// <summary>
    /// Starts the service when <paramref name="settings"/> name no server of their own, and returns the
    /// settings pointed at it; otherwise, or when it cannot start at all, returns them unchanged and
    /// <paramref name="embedded"/> null.
    /// </summary>
    public static Settings StartUnlessConfigured(Settings settings, string profileDirectory, GameLog log, out EmbeddedLeaderboard? embedded)
    {
        embedded = null;
        if (settings.IsGiven(GameSettings.ServerBaseURL))
        {
            return settings;
        }

        var database = Path.Combine(profileDirectory, DatabaseFile);
        embedded = TryStart(settings, database, null, log) ?? StartInSessionFolder(settings, database, log);
        if (embedded is null)
        {
            return settings;
        }

        WarmUp(embedded.BaseUrl, log);
        var pointed = settings.With(GameSettings.ServerBaseURL, embedded.BaseUrl);
        return settings.IsGiven(GameSettings.ConnectivityCheckURL)
            ? pointed
            : pointed.With(GameSettings.ConnectivityCheckURL, embedded.BaseUrl + "/generate_204");
    }

    /// <summary>A server on a copy of the profile's database (when there is one), in a temp folder that goes with the session.</summary>
    private static EmbeddedLeaderboard? StartInSessionFolder(Settings settings, string profileDatabase, GameLog log)
    {
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("quillmoor-leaderboard-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The game's own leaderboard server has no place for its data ({e.Message}); the leaderboard is offline.");
            return null;
        }

        var database = Path.Combine(folder, DatabaseFile);
        CopyIfPresent(profileDatabase, database, log);
        var started = TryStart(settings, database, folder, log);
        if (started is null)
        {
            DeleteFolder(folder);
            log.Warning("The game's own leaderboard server cannot start; the leaderboard is offline.");
        }
        else
        {
            log.Warning($"The game's own leaderboard server keeps its data in {folder} for this session only.");
        }

        return started;
    }

    private static EmbeddedLeaderboard? TryStart(Settings settings, string databasePath, string? sessionFolder, GameLog log)
    {
        var options = new LeaderboardServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + databasePath,
            SigningKey = settings.Get(GameSettings.AESSecurityKey),
            LogSink = line => log.Debug("leaderboard: " + line),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        try
        {
            var server = LeaderboardServer.StartAsync(options).GetAwaiter().GetResult();
            return new EmbeddedLeaderboard(server, databasePath, sessionFolder);
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            // The service is a convenience: whatever keeps it from starting (the database, the socket), the game plays.
            log.Warning($"The game's own leaderboard server cannot use {databasePath}: {e.GetType().Name}: {e.Message}");
            return null;
        }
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

    // The player's account and scores stay known for the session; a copy that fails leaves an empty database.
    private static void CopyIfPresent(string from, string to, GameLog log)
    {
        foreach (var suffix in new[] { string.Empty, "-wal" })
        {
            try
            {
                if (File.Exists(from + suffix))
                {
                    File.Copy(from + suffix, to + suffix);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The leaderboard data of the profile cannot be copied ({e.Message}); the session starts with none.");
                File.Delete(to);
                return;
            }
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temp clean-up.
        }
    }

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (sessionFolder != null)
        {
            DeleteFolder(sessionFolder);
        }
    }
}
