using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene a host opens first.</summary>
    // NOTE: the engine demo stands in until the advertising-consent scene exists; then that one opens first.
    public const string StartScene = EngineDemoScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
    }
}
