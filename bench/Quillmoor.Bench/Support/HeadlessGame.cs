using Quillmoor.Desktop.Hosting;
using Quillmoor.Game;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Bench.Support;

/// <summary>
/// The game in this process, drawn by nobody (a benchmark may draw it): its first scene, the autopilot
/// playing, silent sound, a temp profile (deleted with it) and, as on the desktop, the game's own
/// leaderboard server on loopback with its database in that profile.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly string profile = Path.Combine(Path.GetTempPath(), "quillmoor-bench-" + Guid.NewGuid().ToString("N"));
    private readonly EmbeddedLeaderboard? server;

    /// <param name="input">The input source; a script of its own when null (no window).</param>
    public HeadlessGame(int seed, IInputSource? input = null)
    {
        Directory.CreateDirectory(profile);
        var defaults = Settings.Defaults(GameSettings.WithPlatform).With(GameSettings.Autopilot, "true");
        var settings = EmbeddedLeaderboard.StartUnlessConfigured(defaults, profile, new GameLog(), out server);
        Engine = new Engine(new EngineOptions { ProfileDirectory = profile, Settings = settings, RandomSeed = seed, Audio = Audio, Input = input });
        GameScenes.RegisterAll(Engine.Scenes);
        Engine.Scenes.LoadNow(GameScenes.StartScene);
    }

    public Engine Engine { get; }

    public SilentAudioBackend Audio { get; } = new();

    /// <summary>One frame at the target frame rate.</summary>
    public void Frame() => Engine.Frame(Engine.NominalFrameDelta);

    public void Dispose()
    {
        Engine.Dispose();
        server?.Dispose();
        Directory.Delete(profile, recursive: true);
    }
}
