namespace Quillmoor.Platform.Threading;

/// <summary>A wait of a number of seconds of game time; keep one per routine to avoid allocating per loop.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of game time.</summary>
    public float Seconds { get; } = seconds;
}
