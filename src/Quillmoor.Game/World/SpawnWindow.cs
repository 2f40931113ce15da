using Quillmoor.Game.Run;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>
/// What the three spawners share: their templates are the children of a container, their windows grow
/// with the run's speed, and each copy's template is picked by the clock-seeded generator.
/// </summary>
internal static class SpawnWindow
{
    /// <summary>The templates of a spawner: the container's children, as the scene made them.</summary>
    public static List<GameObject> Templates(GameObject? container) => [.. container?.Children ?? []];

    /// <summary>The window's length at the player's speed now: <paramref name="defaultGap"/> at the start speed, in proportion above it.</summary>
    public static float Gap(PlayerStats stats, float defaultGap) => stats.PlayerSpeed / stats.DefaultPlayerSpeed * defaultGap;

    /// <summary>One of <paramref name="templates"/>, picked by the clock-seeded generator; null when there are none.</summary>
    public static GameObject? Pick(List<GameObject> templates) =>
        templates.Count == 0 ? null : templates[Engine.Current.Random.PickSeededByClock(templates.Count)];
}
