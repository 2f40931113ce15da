using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Web;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// A game engine whose leaderboard server and connectivity endpoint are a <see cref="ScriptedHttpServer"/>,
/// with an account stored. Offline: the probe goes to a port where nothing listens.
/// </summary>
public sealed class LeaderboardRig : IDisposable
{
    public const string UserName = "alice";
    public const string ClientKey = "K3y9aQ7mP2xW5nZ8";

    public LeaderboardRig(bool online = true, string? serverUrl = null, IWebClient? web = null)
    {
        Server = new ScriptedHttpServer(SigningKey);
        var probe = online ? Server.ProbeUrl : ScriptedHttpServer.ClosedUrl(ScriptedHttpServer.ProbePath);
        Game = new GameTestEngine(
            settings: s => s.With(GameSettings.ServerBaseURL, serverUrl ?? Server.BaseUrl).With(GameSettings.ConnectivityCheckURL, probe),
            web: web);
        using var _ = Game.Enter();
        StoreAccount(UserName, ClientKey);
    }

    /// <summary>The shared key as the server knows it: the setting's default text.</summary>
    public static string SigningKey { get; } = Settings.Defaults(GameSettings.All).Get(GameSettings.AESSecurityKey);

    public ScriptedHttpServer Server { get; }

    public GameTestEngine Game { get; }

    /// <summary>Stores a user name and client key the way sign-up does. Call inside <see cref="GameTestEngine.Enter"/>.</summary>
    public void StoreAccount(string name, string clientKey)
    {
        Game.Prefs.SetString("Username", name);
        new Datahandling().SetData("ClientKey", clientKey);
    }

    /// <summary>Runs frames until the operation has completed and returns its value.</summary>
    public T Complete<T>(Task<T> operation)
    {
        Assert.True(Game.RunUntilCompleted(operation), "the operation is still pending");
        return operation.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the operation has completed and returns the error it failed with.</summary>
    public Exception Failure(Task operation)
    {
        Assert.True(Game.RunUntilCompleted(operation), "the operation is still pending");
        Assert.True(operation.IsFaulted, "the operation did not fail");
        return operation.Exception!.InnerException!;
    }

    /// <summary>The token the n-th whitelist challenge (from 0) must give.</summary>
    public string ExpectedToken(int whitelistRequest = 0) =>
        ReferenceCipher.EcbHex(Server.Requests.Where(r => r.IssuedChallenge is not null).ElementAt(whitelistRequest).IssuedChallenge!, SigningKey);

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
