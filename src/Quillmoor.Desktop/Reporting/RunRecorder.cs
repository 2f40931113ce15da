using System.Diagnostics;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Times each frame (Engine.Frame and the drawing, not the pacing wait) with a host-side stopwatch and
/// builds the run's report at exit. Main thread only.
/// </summary>
internal sealed class RunRecorder(IReadOnlyList<IRunProbe> probes, int expectedFrames = 0)
{
    private readonly Stopwatch watch = new();
    private readonly List<double> frameMs = new(expectedFrames > 0 ? Math.Min(expectedFrames, 1 << 20) : 4096);

    /// <summary>Frames run so far.</summary>
    public int Frames => frameMs.Count;

    public void BeginFrame() => watch.Restart();

    public void EndFrame(Engine engine)
    {
        watch.Stop();
        frameMs.Add(watch.Elapsed.TotalMilliseconds);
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
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        report.Section("frameMs")
            .Set("p50", Percentile(sorted, 0.50))
            .Set("p90", Percentile(sorted, 0.90))
            .Set("p99", Percentile(sorted, 0.99))
            .Set("max", sorted.Length == 0 ? 0 : sorted[^1]);
        report.Section("gc")
            .Set("gen0", GC.CollectionCount(0))
            .Set("gen1", GC.CollectionCount(1))
            .Set("gen2", GC.CollectionCount(2));
        report.Set("allocatedBytes", GC.GetTotalAllocatedBytes())
            .Set("liveObjects", scene?.ObjectCount ?? 0)
            .Set("physicsBodies", scene?.Physics.BodyCount ?? 0);
        foreach (var p in probes)
        {
            p.Contribute(report, engine);
        }

        return report;
    }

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
