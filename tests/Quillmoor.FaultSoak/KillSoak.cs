using System.Diagnostics;
using Quillmoor.Game.Storage;
using Quillmoor.Tests.Support;

namespace Quillmoor.FaultSoak;

/// <summary>
/// Autopilot play on one profile, killed at random moments and started again each time. After every kill
/// the files on disk are looked at, then a short start of the game reports the stored progress, which
/// must never have lost anything readable.
/// </summary>
internal sealed class KillSoak(GameProcess game, Findings findings, Random random, string profile, string scratch, GameReport seeded)
{
    public int Kills { get; private set; }

    public int TornSaves { get; private set; }

    public int AtSave { get; private set; }

    public string Figures { get; private set; } = string.Empty;

    public void Run(int kills, double minDelay, double maxDelay)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 1; i <= kills; i++)
        {
            var delay = minDelay + (random.NextDouble() * (maxDelay - minDelay));
            // Saves are rare and short; every other kill comes at the first sign of one within its time, if any.
            var aimed = i % 2 == 0;
            var where = $"kill {i} ({(aimed ? "at a save, or " : string.Empty)}after {delay:F2} s)";
            using (var saving = new ManualResetEventSlim())
            using (var watcher = new FileSystemWatcher(profile, "prefs.json*"))
            using (var running = game.Start(profile, "--autopilot"))
            {
                if (aimed)
                {
                    watcher.Created += (_, _) => saving.Set();
                    watcher.Changed += (_, _) => saving.Set();
                    watcher.EnableRaisingEvents = true;
                }

                if (saving.Wait(TimeSpan.FromSeconds(delay)))
                {
                    AtSave++;
                }
                if (running.Kill() is { } exit)
                {
                    // Headless play without --frames runs until it is stopped: ending alone is a fault.
                    findings.Add(where, $"the game ended by itself with exit code {exit} before the kill", running.Output);
                }

                if (GameProcess.ShowsCrash(running.Output))
                {
                    findings.Add(where, "the killed game had crashed", running.Output);
                }
            }

            Kills++;
            if (File.Exists(Path.Combine(profile, "prefs.json.tmp")))
            {
                TornSaves++;
            }

            if (!Readable("prefs.json") && !Readable("prefs.json.bak"))
            {
                findings.Add(where, "neither prefs.json nor prefs.json.bak is readable after the kill", string.Empty);
            }

            Check(where);
        }

        Figures = $"{Kills} kills in {watch.Elapsed.TotalSeconds:F1} s ({AtSave} as a save began, {TornSaves} left a torn save behind), stored highscore {first.HighscoreText} before, {Last.HighscoreText} after, coins {first.Coins} before, {Last.Coins} after, max stamina {first.Numbers[StoredKeys.MaxStamina]} before, {Last.Numbers[StoredKeys.MaxStamina]} after";
    }

    /// <summary>Starts the game for a few frames on the killed profile and checks what it reports and what it leaves.</summary>
    private void Check(string where)
    {
        var reportFile = Path.Combine(Directory.CreateDirectory(scratch).FullName, "report.json");
        File.Delete(reportFile);
        var (exit, output) = game.Run(profile, "--frames", "3", "--report", reportFile, "--server", Loopback.ClosedUrl());
        if (exit != 0 || GameProcess.ShowsCrash(output))
        {
            findings.Add(where, $"the start after the kill failed (exit code {exit})", output);
            return;
        }

        if (GameReport.TryRead(reportFile, out var problem) is not { } report)
        {
            findings.Add(where, problem, output);
            return;
        }
        var bought = false;
        foreach (var name in StoredValues.NumberNames.Where(n => n != StoredKeys.Coins))
        {
            // The highscore and the upgrade levels only ever grow.
            var (was, now) = (Last.Numbers[name], report.Numbers[name]);
            bought |= name != StoredKeys.Highscore && now > was;
            if (now < was)
            {
                findings.Add(where, $"the stored {name} went down from {was:0.###} to {now:0.###}", output);
            }
        }

        // Coins are spent only on an upgrade, which is saved with them.
        if (report.Coins < 0 || (report.Coins < Last.Coins && !bought))
        {
            findings.Add(where, $"the stored coins went from {Last.Coins} to {report.Coins} with no upgrade bought", output);
        }

        if (report.Username != Last.Username)
        {
            findings.Add(where, $"the user name changed from '{Last.Username}' to '{report.Username}'", output);
        }

        findings.CheckSetAside(where, profile, output);
        if (File.Exists(Path.Combine(profile, "prefs.json")) && !Readable("prefs.json") &&
            !Findings.LogOf(profile).Contains("left in place", StringComparison.Ordinal))
        {
            findings.Add(where, "prefs.json is left unreadable after a start, and the log does not say so", output);
        }

        Last = report;
    }

    /// <summary>What the check before reported (at first, the seeding run).</summary>
    private GameReport Last { get; set; } = seeded;

    private readonly GameReport first = seeded;

    private bool Readable(string name)
    {
        var file = Path.Combine(profile, name);
        return File.Exists(file) && StoredValues.IsReadableFile(File.ReadAllBytes(file));
    }
}
