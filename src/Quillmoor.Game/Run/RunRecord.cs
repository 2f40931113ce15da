namespace Quillmoor.Game.Run;

/// <summary>The running totals of one engine, across scene loads. Main thread of that engine only.</summary>
internal sealed class RunRecord
{
    public float BestDistance;
    public int Deaths;
}
