using System.Diagnostics;
using Quillmoor.Tests.Support;

namespace Quillmoor.FaultSoak;

/// <summary>
/// Autopilot play on one profile, killed at random moments and started again each time. After every kill
/// the files on disk are looked at, then a short start of the game reports the stored progress, which
/// must never have lost anything readable.
/// </summary>
internal sealed class KillSoak(GameProcess game, Findings findings, Random random, string profile, string scratch)
{
    public int Kills { get; private set; }

    public int TornSaves { get; private set; }

    public int AtSave { get; private set; }

    public string Figures { get; private set; } = string.Empty;

    public void Run(int kills, double minDelay, double maxDelay, GameReport seeded)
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

            Check(where, seeded);
        }

        Figures = $"{Kills} kills in {watch.Elapsed.TotalSeconds:F1} s ({AtSave} as a save began, {TornSaves} left a torn save behind), stored highscore {seeded.HighscoreText} before, {LastHighscore ?? seeded.Highscore:0.###} after, coins {seeded.Coins} before, {LastCoins ?? seeded.Coins} after";
    }

    /// <summary>Starts the game for a few frames on the killed profile and checks what it reports and what it leaves.</summary>
    private void Check(string where, GameReport seeded)
    {
        var reportFile = Path.Combine(Directory.CreateDirectory(scratch).FullName, "report.json");
        File.Delete(reportFile);
        var before = LastHighscore ?? seeded.Highscore;
        var (exit, output) = game.Run(profile, "--frames", "3", "--report", reportFile, "--server", Loopback.ClosedUrl());
        if (exit != 0 || GameProcess.ShowsCrash(output) || !File.Exists(reportFile))
        {
            findings.Add(where, $"the start after the kill failed (exit code {exit})", output);
            return;
        }

        var report = GameReport.Read(reportFile);
        if (report.Highscore < before)
        {
            findings.Add(where, $"the stored highscore went down from {before:0.###} to {report.HighscoreText}", output);
        }

        // The autopilot never spends coins, so the stored count only grows.
        var coins = LastCoins ?? seeded.Coins;
        if (report.Coins < coins)
        {
            findings.Add(where, $"the stored coins went down from {coins} to {report.Coins}", output);
        }

        if (report.Username != seeded.Username)
        {
            findings.Add(where, $"the user name changed from '{seeded.Username}' to '{report.Username}'", output);
        }

        findings.CheckSetAside(where, profile, output);
        if (File.Exists(Path.Combine(profile, "prefs.json")) && !Readable("prefs.json") &&
            !Findings.LogOf(profile).Contains("left in place", StringComparison.Ordinal))
        {
            findings.Add(where, "prefs.json is left unreadable after a start, and the log does not say so", output);
        }
        LastHighscore = Math.Max(before, report.Highscore);
        LastCoins = Math.Max(coins, report.Coins);
    }

    private double? LastHighscore { get; set; }

    private int? LastCoins { get; set; }

    private bool Readable(string name)
    {
        var file = Path.Combine(profile, name);
        return File.Exists(file) && StoredValues.IsReadableFile(File.ReadAllBytes(file));
    }
}
