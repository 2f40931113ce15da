using System.Diagnostics;
using System.Globalization;
using Quillmoor.Game;
using Quillmoor.Game.Automation;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Bench.Frames;

/// <summary>
/// The engine's share of a frame in the gameplay scene: the autopilot plays headless at the target frame rate
/// (steps, physics, spawners, sequences, clean-up; no drawing), and each frame's time and the bytes it
/// allocates are measured. Each run is a fresh engine and scene; the first includes start-up work (JIT,
/// art and sound generation).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frames";

    public string Summary => "gameplay frames headless with the autopilot [--frames N (default 20000)] [--runs R (default 3)]";

    public Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var frames = Option(args, "--frames", 20000);
        var runs = Option(args, "--runs", 3);
        Console.WriteLine($"{"run",4} {"frames",7} {"distance",9} {"p50 us",8} {"p90 us",8} {"p99 us",8} {"max us",9} {"B/frame",8} {"gen0",5} {"gen2",5}");
        for (var r = 1; r <= runs; r++)
        {
            RunOnce(r, frames);
        }

        return Task.FromResult(0);
    }

    private static void RunOnce(int run, int frames)
    {
        var profile = Path.Combine(Path.GetTempPath(), "quillmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = Settings.Defaults(GameSettings.WithPlatform)
                .With(GameSettings.Autopilot, "true")
                .With(GameSettings.ServerBaseURL, "http://127.0.0.1:9")
                .With(GameSettings.ConnectivityCheckURL, "http://127.0.0.1:9/generate_204");
            using var engine = new Engine(new EngineOptions { ProfileDirectory = profile, Settings = settings, RandomSeed = run });
            GameScenes.RegisterAll(engine.Scenes);
            var scene = engine.Scenes.LoadNow(GameplayScene.Name);
            // A flawless autopilot keeps the run going, so every frame measured is a frame of play.
            scene.FindComponent<Autopilot>()!.MistakeChanceAtTopSpeed = 0f;
            var observer = new RunObserver();
            var micros = new double[frames];
            var watch = new Stopwatch();
            var gen0 = GC.CollectionCount(0);
            var gen2 = GC.CollectionCount(2);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                engine.Frame(engine.NominalFrameDelta);
                micros[i] = watch.Elapsed.TotalMicroseconds;
                observer.AfterFrame(engine);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(micros);
            var distance = observer.BestDistance;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{run,4} {frames,7} {distance,9:0} {At(micros, 0.5),8:0} {At(micros, 0.9),8:0} {At(micros, 0.99),8:0} {micros[^1],9:0} {allocated / (double)frames,8:0} {GC.CollectionCount(0) - gen0,5} {GC.CollectionCount(2) - gen2,5}"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    private static double At(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static int Option(IReadOnlyList<string> args, string name, int fallback)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                return v;
            }
        }

        return fallback;
    }
}
