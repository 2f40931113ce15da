using System.Text.Json.Nodes;
using Quillmoor.Bench.Support;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Bench.Frames;

/// <summary>
/// A long headless session: the autopilot plays run after run (dying and respawning) for the given minutes
/// of game time; each minute gives the mean live objects, physics bodies and sound sources over its frames
/// in the gameplay scene (what is on screen comes and goes within a minute; the autopilot's visits to the
/// shop and the leaderboard are other scenes, left out) and the managed heap after a full collection. Flat means the last third of the samples averages within 10 % of the
/// first third, the first minute (start-up) left out.
/// </summary>
public sealed class SoakBenchmark : OptionsBenchmark
{
    private const double FlatWithin = 0.10;

    public override string Name => "soak";

    public override string Summary => "headless session with respawns, sampled each game minute [--minutes N (30)] [--short] [--json FILE]";

    protected override IReadOnlyCollection<string> Options => ["--minutes"];

    protected override int Run(BenchArgs options)
    {
        var minutes = options.Int("--minutes", 30, 2);
        using var game = new HeadlessGame(seed: 1);
        var framesPerMinute = (int)Math.Round(60 / game.Engine.NominalFrameDelta);
        var series = new Dictionary<string, List<double>>
        {
            ["liveObjects"] = [],
            ["physicsBodies"] = [],
            ["soundSources"] = [],
            ["heapBytes"] = [],
        };
        var observer = new RunObserver();
        var rows = new List<string[]> { new[] { "minute", "deaths", "objects", "bodies", "sounds", "heap MB" } };
        for (var minute = 1; minute <= minutes; minute++)
        {
            double objects = 0, bodies = 0, sounds = 0, played = 0;
            for (var i = 0; i < framesPerMinute; i++)
            {
                game.Frame();
                observer.AfterFrame(game.Engine);
                if (game.Engine.Scenes.Active is { Name: GameplayScene.Name } scene)
                {
                    played++;
                    objects += scene.ObjectCount;
                    bodies += scene.Physics.BodyCount;
                    sounds += game.Audio.LiveVoices;
                }
            }

            var heap = GC.GetTotalMemory(forceFullCollection: true);
            var (meanObjects, meanBodies, meanSounds) = played > 0 ? (objects / played, bodies / played, sounds / played) : (double.NaN, double.NaN, double.NaN);
            series["liveObjects"].Add(meanObjects);
            series["physicsBodies"].Add(meanBodies);
            series["soundSources"].Add(meanSounds);
            series["heapBytes"].Add(heap);
            var deaths = observer.Deaths;
            rows.Add([$"{minute}", $"{deaths}", BenchOutput.Format(meanObjects, "0.0"), BenchOutput.Format(meanBodies, "0.0"), BenchOutput.Format(meanSounds, "0.0"), BenchOutput.Format(heap / 1e6, "0.0")]);
        }

        var result = new JsonObject { ["benchmark"] = Name, ["short"] = options.IsShort, ["minutes"] = minutes, ["deaths"] = observer.Deaths };
        var flat = true;
        foreach (var (name, values) in series)
        {
            var drift = Drift(values);
            flat &= double.IsNaN(drift) || Math.Abs(drift) <= FlatWithin;
            result[name] = new JsonObject { ["perMinute"] = new JsonArray([.. values.Select(v => double.IsFinite(v) ? JsonValue.Create(v) : null)]), ["drift"] = double.IsFinite(drift) ? drift : null };
        }

        result["flat"] = flat;
        BenchOutput.Table(rows);
        Console.WriteLine(flat ? "flat within 10 %" : "NOT flat within 10 %");
        BenchOutput.WriteJson(options.JsonPath(Name), result);
        return 0;
    }

    /// <summary>(mean of the last third − mean of the first third) ÷ the first, minute 1 left out; NaN when too short.</summary>
    private static double Drift(List<double> values)
    {
        var settled = values.Skip(1).Where(double.IsFinite).ToArray();
        var third = settled.Length / 3;
        if (third == 0)
        {
            return double.NaN;
        }

        var first = settled.Take(third).Average();
        var last = settled.TakeLast(third).Average();
        return first == 0 ? (last == 0 ? 0 : double.PositiveInfinity) : (last - first) / first;
    }
}
