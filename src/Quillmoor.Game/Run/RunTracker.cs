using System.Runtime.CompilerServices;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// Records, for the engine that runs it, the best player x reached and how many runs ended in death,
/// across every load of the gameplay scene. Each engine has its own totals, so engines side by side
/// (tests) do not mix them.
/// </summary>
public sealed class RunTracker : Behaviour
{
    private static readonly ConditionalWeakTable<Engine, RunRecord> Records = new();
    public PlayerStats? PlayerStats;
    private bool wasDead;

    /// <summary>The totals of <paramref name="engine"/> so far; call between frames (at exit, for the report).</summary>
    public static RunSnapshot Snapshot(Engine engine) =>
        Records.TryGetValue(engine, out var r) ? new RunSnapshot(r.BestDistance, r.Deaths) : default;

    protected override void Start() => PlayerStats = GetComponent<PlayerStats>();

    protected override void Update()
    {
        var record = Records.GetValue(Engine, static _ => new RunRecord());
        record.BestDistance = MathF.Max(record.BestDistance, Transform.Position.X);
        var dead = PlayerStats?.IsDead ?? false;
        if (dead && !wasDead)
        {
            record.Deaths++;
        }

        wasDead = dead;
    }
}
