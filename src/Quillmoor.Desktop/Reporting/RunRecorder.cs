using System.Diagnostics;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Times each frame (Engine.Frame and the drawing, not the pacing wait) and the interval from one frame's
/// end (the buffer swap) to the next, takes the start-up marks and the processor time, and builds the
/// run's report at exit. Loading frames, drawn before the engine runs, count for the intervals and the
/// start-up marks only. Main thread only.
/// </summary>
internal sealed class RunRecorder(IReadOnlyList<IRunProbe> probes)
{
    private readonly SampleBuffer frameMs = new();
    private readonly SampleBuffer intervalMs = new();
    private readonly SampleBuffer wakeLateMs = new();
    private readonly SampleBuffer sceneLoadIntervalMs = new();
    private readonly double startedAgo = CpuTime.SinceProcessStart();
    private readonly long created = Stopwatch.GetTimestamp();
    private long frameStart;
    private long lastSwap;
    private long firstSceneSwap;
    private int loadsBefore;
    private double loadingMaxIntervalMs;
    private double cpuProcessAtFirstScene;
    private double cpuMainAtFirstScene;
    private int[] collectionsAtFirstScene = [0, 0, 0];
    private double startupMs = double.NaN;
    private double firstSceneMs = double.NaN;

    /// <summary>Frames of the engine run so far (loading frames not counted).</summary>
    public int Frames => frameMs.Count;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// After the frame's drawing. <paramref name="engine"/> is null for a loading frame;
    /// <paramref name="wakeLateness"/> is how late the host's wait before it woke, seconds.
    /// </summary>
    public void EndFrame(Engine? engine, double wakeLateness = 0)
    {
        var now = Stopwatch.GetTimestamp();
        var interval = lastSwap == 0 ? double.NaN : Milliseconds(now - lastSwap);
        lastSwap = now;
        if (double.IsNaN(startupMs))
        {
            startupMs = SinceStartMs(now);
        }

        if (engine is null || firstSceneSwap == 0)
        {
            if (!double.IsNaN(interval))
            {
                loadingMaxIntervalMs = Math.Max(loadingMaxIntervalMs, interval);
            }

            if (engine is null)
            {
                return;
            }

            // The first frame of the first scene: what follows is the run proper.
            firstSceneSwap = now;
            firstSceneMs = SinceStartMs(now);
            cpuProcessAtFirstScene = CpuTime.Process();
            cpuMainAtFirstScene = CpuTime.CallingThread();
            collectionsAtFirstScene = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            loadsBefore = engine.Scenes.LoadCount;
        }
        else
        {
            // A frame that carried out a scene load is counted apart: building a scene is not pacing.
            var loads = engine.Scenes.LoadCount;
            (loads != loadsBefore ? sceneLoadIntervalMs : intervalMs).Add(interval);
            loadsBefore = loads;
            wakeLateMs.Add(wakeLateness * 1000);
        }

        frameMs.Add(Milliseconds(now - frameStart));
        // By index: a foreach over the interface would make an enumerator every frame.
        for (var i = 0; i < probes.Count; i++)
        {
            probes[i].AfterFrame(engine);
        }
    }

    public RunReport Build(Engine engine, string host)
    {
        var scene = engine.Scenes.Active;
        var report = new RunReport()
            .Set("frames", Frames)
            .Set("fixedSteps", engine.Clock.FixedStepCount)
            .Set("scene", engine.Scenes.ActiveSceneName)
            .Set("host", host)
            .Set("gameSeconds", engine.Clock.Time)
            .Set("sceneLoads", engine.Scenes.LoadCount);
        Distribution(report.Section("frameMs"), frameMs.ToSortedArray());
        AddPacing(report);
        report.Section("gc")
            .Set("gen0", GC.CollectionCount(0))
            .Set("gen1", GC.CollectionCount(1))
            .Set("gen2", GC.CollectionCount(2));
        // The same counts from the first frame of the first scene on: what play itself paid.
        report.Section("gcInPlay")
            .Set("gen0", GC.CollectionCount(0) - collectionsAtFirstScene[0])
            .Set("gen1", GC.CollectionCount(1) - collectionsAtFirstScene[1])
            .Set("gen2", GC.CollectionCount(2) - collectionsAtFirstScene[2]);
        report.Set("allocatedBytes", GC.GetTotalAllocatedBytes())
            .Set("liveObjects", scene?.ObjectCount ?? 0)
            .Set("physicsBodies", scene?.Physics.BodyCount ?? 0);
        foreach (var p in probes)
        {
            p.Contribute(report, engine);
        }

        return report;
    }

    /// <summary>
    /// Intervals, frame rate and processor time over the run proper (from the first frame of the first
    /// scene), and the start-up marks. Under the headless host the intervals are the machine's speed, not
    /// pacing.
    /// </summary>
    private void AddPacing(RunReport report)
    {
        var intervals = intervalMs.ToSortedArray();
        Distribution(report.Section("intervalMs"), intervals);
        report.Section("slowIntervals")
            .Set("over15_7", CountOver(intervals, 15.7))
            .Set("over28_6", CountOver(intervals, 28.6))
            .Set("over700", CountOver(intervals, 700));
        var loads = sceneLoadIntervalMs.ToSortedArray();
        report.Set("sceneLoadMaxIntervalMs", loads.Length == 0 ? 0 : loads[^1]);
        var seconds = intervals.Sum() / 1000;
        report.Set("fps", seconds > 0 ? intervals.Length / seconds : double.NaN);
        var wall = firstSceneSwap == 0 ? double.NaN : Stopwatch.GetElapsedTime(firstSceneSwap).TotalSeconds;
        report.Section("cpu")
            .Set("process", Percent(CpuTime.Process() - cpuProcessAtFirstScene, wall))
            .Set("mainThread", Percent(CpuTime.CallingThread() - cpuMainAtFirstScene, wall));
        Distribution(report.Section("wakeLateMs"), wakeLateMs.ToSortedArray());
        report.Set("startupMs", startupMs)
            .Set("firstSceneMs", firstSceneMs)
            .Set("loadingMaxIntervalMs", loadingMaxIntervalMs);
    }

    private static void Distribution(RunReport section, double[] sorted) => section
        .Set("p50", Percentile(sorted, 0.50))
        .Set("p90", Percentile(sorted, 0.90))
        .Set("p99", Percentile(sorted, 0.99))
        .Set("max", sorted.Length == 0 ? 0 : sorted[^1]);

    private static long CountOver(double[] sorted, double limit)
    {
        var i = Array.BinarySearch(sorted, limit);
        var atOrBelow = i >= 0 ? i + 1 : ~i;
        while (atOrBelow < sorted.Length && sorted[atOrBelow] <= limit)
        {
            atOrBelow++;
        }

        return sorted.Length - atOrBelow;
    }

    private static double Percent(double cpuSeconds, double wallSeconds) => wallSeconds > 0 ? 100 * cpuSeconds / wallSeconds : double.NaN;

    private double SinceStartMs(long now) => (startedAgo * 1000) + Milliseconds(now - created);

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Nearest-rank percentile of sorted values; 0 when there are none.</summary>
    internal static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
