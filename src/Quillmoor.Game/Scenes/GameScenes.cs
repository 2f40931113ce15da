using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>Every scene of the game, by name. Each scene's issue adds its builder here.</summary>
public static class GameScenes
{
    /// <summary>The scene a host opens first.</summary>
    // NOTE: the engine demo stands in until the consent scene (Part 5.3) exists; then that one opens first.
    public const string StartScene = EngineDemoScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
    }
}
