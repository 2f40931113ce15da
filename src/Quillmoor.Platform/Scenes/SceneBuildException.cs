namespace Quillmoor.Platform.Scenes;

/// <summary>A scene's builder threw: the half-built scene was unloaded and the scene open before stays open.</summary>
public sealed class SceneBuildException(string sceneName, Exception cause)
    : Exception($"Scene {sceneName} could not be built: {cause.GetType().Name}: {cause.Message}", cause)
{
    public string SceneName { get; } = sceneName;
}
