using System.Collections.Concurrent;
using System.Diagnostics;
using Quillmoor.Tests.Support;

namespace Quillmoor.FaultSoak;

/// <summary>One profile to start: what stands at prefs.json and at prefs.json.bak.</summary>
internal sealed record Variant(int Number, string Kind, PrefsFile Main, PrefsFile Backup)
{
    public string Name => $"profile {Number} ({Kind})";
}

/// <summary>
/// Damaged profiles, each started headless for a few frames with a report. Whatever readable copy of a value
/// existed (in the main file, else in the backup) must be what the game reports, never less; every damaged file
/// must be read, or the backup used, or the file kept aside with a line in the log.
/// </summary>
internal sealed class DamageSoak(GameProcess game, Findings findings, string root)
{
    private readonly ConcurrentDictionary<string, int> outcomes = new(StringComparer.Ordinal);

    public string Figures { get; private set; } = string.Empty;

    /// <summary>
    /// <paramref name="count"/> variants of the good pair: each kind of damage in turn, to the main file with a
    /// good backup, to the backup with a good main file, to both, and to one with the other absent.
    /// </summary>
    public static List<Variant> Variants(byte[] main, byte[] backup, Damage damage, int count)
    {
        var kinds = damage.Kinds;
        var variants = new List<Variant>(count);
        for (var i = 0; i < count; i++)
        {
            var (kind, make) = kinds[i % kinds.Count];
            var other = kinds[(i * 7 / kinds.Count) % kinds.Count];
            variants.Add(((i / kinds.Count) % 5) switch
            {
                0 => new Variant(i, $"{kind} / good backup", make(main), PrefsFile.Of(backup)),
                1 => new Variant(i, $"good / backup: {kind}", PrefsFile.Of(main), make(backup)),
                2 => new Variant(i, $"{kind} / backup: {other.Kind}", make(main), other.Make(backup)),
                3 => new Variant(i, $"{kind} / no backup", make(main), PrefsFile.None),
                _ => new Variant(i, $"none / backup: {kind}", PrefsFile.None, make(backup)),
            });
        }

        return variants;
    }

    public void Run(IReadOnlyList<Variant> variants, int jobs)
    {
        var watch = Stopwatch.StartNew();
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        Parallel.ForEach(variants, options, Start);
        var shown = string.Join(", ", outcomes.OrderByDescending(p => p.Value).Select(p => $"{p.Value} {p.Key}"));
        Figures = $"{variants.Count} damaged profiles in {watch.Elapsed.TotalSeconds:F1} s ({jobs} at a time): {shown}";
    }

    private void Start(Variant variant)
    {
        var folder = Path.Combine(root, $"p{variant.Number:000}");
        var profile = Path.Combine(folder, "profile");
        var scratch = Path.Combine(folder, "scratch");
        Directory.CreateDirectory(profile);
        Place(variant.Main, Path.Combine(profile, "prefs.json"));
        Place(variant.Backup, Path.Combine(profile, "prefs.json.bak"));
        var main = variant.Main.Readable ? StoredValues.Of(variant.Main.Bytes, scratch) : null;
        var backup = variant.Backup.Readable ? StoredValues.Of(variant.Backup.Bytes, scratch) : null;

        var reportFile = Path.Combine(folder, "report.json");
        // The autopilot answers a pending consent question (a save before the game's own repair of the values), so
        // the report comes from the game scene; 60 frames are too few for a run to end.
        var (exit, output) = game.Run(profile, "--autopilot", "--frames", "60", "--report", reportFile, "--server", Loopback.ClosedUrl());
        if (exit != 0 || GameProcess.ShowsCrash(output))
        {
            findings.Add(variant.Name, $"the start failed (exit code {exit})", output);
            return;
        }

        if (GameReport.TryRead(reportFile, out var problem) is not { } report)
        {
            findings.Add(variant.Name, problem, output);
            return;
        }
        var log = Findings.LogOf(profile);
        CheckValues(variant, report, main, backup, log, output);
        CheckFile(variant, variant.Main, profile, "prefs.json", log, output);
        CheckFile(variant, variant.Backup, profile, "prefs.json.bak", log, output);
        if (main is null && backup is not null && !log.Contains("Preferences restored from the backup", StringComparison.Ordinal))
        {
            findings.Add(variant.Name, "the backup was the only readable file, and no line says it was used", output);
        }

        findings.CheckSetAside(variant.Name, profile, output);
        var outcome = main != null ? "read" : backup != null ? "restored from the backup" : "started afresh";
        outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
    }

    /// <summary>The value the game must end with is the main file's readable one, else the backup's: never less.</summary>
    private void CheckValues(Variant variant, GameReport report, StoredValues? main, StoredValues? backup, string log, string output)
    {
        foreach (var name in StoredValues.NumberNames)
        {
            if ((Number(main, name) ?? Number(backup, name)) is { } readable && report.Numbers[name] + 0.01 < readable)
            {
                findings.Add(variant.Name, $"{name} {report.Numbers[name]:0.###} reported where {readable:0.###} was readable", output);
            }
        }

        if ((main?.Username ?? backup?.Username) is { } username && report.Username != username)
        {
            findings.Add(variant.Name, $"user name '{report.Username}' reported where '{username}' was stored", output);
        }

        // A damaged value in the file that was loaded is named in the log.
        var used = main ?? backup;
        foreach (var name in used?.Present.Where(n => !used.Numbers.ContainsKey(n)) ?? [])
        {
            if (!log.Contains($"'{name}'", StringComparison.Ordinal))
            {
                findings.Add(variant.Name, $"the damaged stored '{name}' was passed over without a line in the log", output);
            }
        }
    }

    private static double? Number(StoredValues? values, string name) =>
        values != null && values.Numbers.TryGetValue(name, out var number) ? number : null;

    /// <summary>A readable file stays where it is; any other that was there is kept aside, and the log says so.</summary>
    private void CheckFile(Variant variant, PrefsFile file, string profile, string name, string log, string output)
    {
        var asides = Directory.GetFileSystemEntries(profile, name + ".unreadable-*");
        if (file.Shape == Shape.Absent || file.Readable)
        {
            if (asides.Length > 0)
            {
                findings.Add(variant.Name, $"{name} was readable ({file.Shape}) but was kept aside as unreadable", output);
            }

            return;
        }

        if (asides.Length != 1)
        {
            findings.Add(variant.Name, $"{name} could not be read ({file.Shape}) and was not kept aside", output);
        }
        else if (!log.Contains("kept as " + asides[0], StringComparison.Ordinal))
        {
            findings.Add(variant.Name, $"{name} was kept aside without a line in the log", output);
        }
    }

    private static void Place(PrefsFile file, string path)
    {
        switch (file.Shape)
        {
            case Shape.Bytes:
                File.WriteAllBytes(path, file.Bytes);
                break;
            case Shape.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder where a file belongs\n");
                break;
            case Shape.Fifo:
                var (exit, output) = ChildProcess.Run("mkfifo", [path], TimeSpan.FromSeconds(10));
                if (exit != 0)
                {
                    throw new IOException($"mkfifo {path} failed: {output}");
                }

                break;
            case Shape.Absent:
                break;
        }
    }
}
