using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene a host opens first.</summary>
    // NOTE: the gameplay scene opens first until the advertising-consent scene exists; then that one does.
    public const string StartScene = GameplayScene.Name;

    /// <summary>The names of every scene <see cref="RegisterAll"/> registers.</summary>
    public static IReadOnlyList<string> Names { get; } = [GameplayScene.Name, LeaderboardScene.Name, HelpScene.Name, CreditsScene.Name, EngineDemoScene.Name];

    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(GameplayScene.Name, GameplayScene.Build);
        scenes.Register(LeaderboardScene.Name, LeaderboardScene.Build);
        scenes.Register(HelpScene.Name, HelpScene.Build);
        scenes.Register(CreditsScene.Name, CreditsScene.Build);
        scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
    }
}
