using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes;

/// <summary>Every scene of the game by name.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(GameplayScene.Name, GameplayScene.Build);
    }
}
