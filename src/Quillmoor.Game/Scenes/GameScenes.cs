using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene a host opens first: the consent question, which no scene ever opens again.</summary>
    public const string StartScene = ConsentScene.Name;

    /// <summary>The names of every scene <see cref="RegisterAll"/> registers.</summary>
    public static IReadOnlyList<string> Names { get; } = [ConsentScene.Name, GameplayScene.Name, ShopScene.Name, LeaderboardScene.Name, HelpScene.Name, CreditsScene.Name, EngineDemoScene.Name];

    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(ConsentScene.Name, ConsentScene.Build);
        scenes.Register(GameplayScene.Name, GameplayScene.Build);
        scenes.Register(ShopScene.Name, ShopScene.Build);
        scenes.Register(LeaderboardScene.Name, LeaderboardScene.Build);
        scenes.Register(HelpScene.Name, HelpScene.Build);
        scenes.Register(CreditsScene.Name, CreditsScene.Build);
        scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
    }
}
