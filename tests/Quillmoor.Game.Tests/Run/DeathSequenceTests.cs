/*
 * Checks what the player's death does to the run, the stored values and the leaderboard. One test
 * lets a real contact with a rock start the death; the others place the player at a chosen x,
 * which serves as the distance reached, and start DeathSequence directly. The sequence saves coins
 * and highscore in the part that runs as it starts, then needs 50 physics steps to raise IsDead.
 * Values are loaded at StartGameplay, so a test that prepares stored values calls it again, or
 * restarts the game, before the death.
 */
using System.Numerics;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Physics;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Run;

public sealed class DeathSequenceTests
{
    [Fact]
    public void Touching_an_obstacle_stops_the_player_and_raises_IsDead_at_the_50th_step()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.Steps(3);
        // The rock lies close enough for the next step to make the contact, so the steps below
        // count from a known start.
        game.PlaceNearPlayer("SpikyRock", 0.8f);
        game.Steps(1);

        Assert.False(game.Controller.IsRunning);
        Assert.True(game.Player.GetComponent<Rigidbody>()!.IsKinematic);
        // The contact step already takes the first 0.02 off the scale, and 50 × 0.02 brings it to
        // 0. After 49 more steps IsDead is still false; the 50th raises it.
        Assert.Equal(0.98f, game.Player.Transform.LocalScale.X, 4);
        game.Steps(49);
        Assert.False(game.Stats.IsDead);
        game.Steps(1);
        Assert.True(game.Stats.IsDead);
        Assert.Equal(0f, game.Player.Transform.LocalScale.X, 4);
        // The run had a forward speed before the contact, so an unchanged position over 20 more
        // steps shows that neither the controller nor gravity moves the dead player.
        var stopped = game.Player.Transform.Position;
        game.Steps(20);
        Assert.Equal(stopped, game.Player.Transform.Position);
    }

    /// <summary>
    /// With 1000 loaded, x = 1234.5 is stored in full but reported as 1234, without its fraction. A
    /// lower x, or one equal to the loaded best (1500), leaves the store as it was and sends no
    /// report.
    /// </summary>
    [Theory]
    [InlineData("1000", 1234.5f, "1234.5", "1234")]
    [InlineData("2000", 1500f, "2000", null)]
    [InlineData("1500", 1500f, "1500", null)]
    public void Death_stores_the_coins_always_and_the_highscore_only_when_beaten(string loaded, float x, string storedAfter, string? reported)
    {
        using var server = new RecordingLeaderboard();
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Store(("Highscore", loaded), ("Coins", "10"));
        // The second start loads the values just stored, so the death compares x with this
        // highscore and not with the one from the first start.
        game.StartGameplay();
        game.Stats.Coins = 13;
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        // No step follows before the store is read, so both saves must happen before the sequence
        // first waits.
        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

        Assert.Equal("13", game.Stored("Coins"));
        Assert.Equal(storedAfter, game.Stored("Highscore"));
        // The loaded best stays in Stats after it has been beaten; the new one is seen in the
        // store here, and in Stats after the next load.
        Assert.Equal(float.Parse(loaded, System.Globalization.CultureInfo.InvariantCulture), game.Stats.Highscore);
        if (reported is null)
        {
            // Nothing signals that a report was not sent, so the test pumps frames for half a
            // second and expects none to arrive.
            Assert.False(game.PumpUntil(() => server.Calls("ChangeHighscore").Any(), seconds: 0.5));
        }
        else
        {
            Assert.True(game.PumpUntil(() => server.Calls("ChangeHighscore").Any()));
            // Assert.Single also proves that one death sends one report.
            Assert.Contains("&Highscore=" + reported + "&", Assert.Single(server.Calls("ChangeHighscore")), StringComparison.Ordinal);
        }
    }

    // Seven significant digits, with the separator of the device's culture, as every reader parses it.
    [Theory]
    [InlineData("de-DE", 4321.0987f, "4321,099")]
    [InlineData("en-GB", 4321.0987f, "4321.099")]
    [InlineData("fr-FR", 98765.43f, "98765,43")]
    public void The_stored_highscore_is_the_general_text_of_x_in_the_current_culture(string culture, float x, string stored)
    {
        // Set before the game is created, so that writing and reading both run under the tested
        // culture.
        using var _ = new CultureScope(culture);
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

        Assert.Equal(stored, game.Stored("Highscore"));
        game.StartGameplay();
        // Compares with the parsed text and not with x, because seven digits can land on a
        // neighbouring float: 4321.0987 is stored as 4321.099.
        Assert.Equal(float.Parse(stored, System.Globalization.CultureInfo.CurrentCulture), game.Stats.Highscore);
    }

    // The stored highscore damaged (raw: a text that does not decrypt), with or without a backup that holds 900.
    [Theory]
    [InlineData("zz", true, false, 1234.5f, false)]
    [InlineData("NaN", false, false, 1234.5f, false)]
    [InlineData("Infinity", false, false, 99999f, false)]
    [InlineData("Infinity", false, true, 1234.5f, true)]
    [InlineData("zz", true, true, 800f, false)]
    public void Death_writes_the_highscore_only_over_one_that_could_be_read(string damage, bool raw, bool goodBackup, float x, bool beaten)
    {
        // The rows without a good backup must leave the damaged text alone even at x = 99999,
        // since there is no known best to beat. With a backup of 900 the normal rule holds again:
        // 1234.5 is written, 800 is not.
        using var server = new RecordingLeaderboard();
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Store(("Highscore", "900"));
        PlayerStatsTests.Damage(game, "Highscore", damage, raw, keepBackup: goodBackup);
        // The restart drops the values held in memory, so the next start meets the damage as a
        // later session would.
        game.Restart();
        game.StartGameplay();
        // Taken after the start, because loading may already have put the backup's value back. The
        // raw text is compared, as a damaged value may have no readable form.
        var storedBefore = game.Engine.Prefs.GetString("Highscore");
        game.Stats.Coins = 13;
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));
        // The sequence ran its first part when it was started, so these 50 steps are just enough
        // to raise IsDead. An unreadable highscore must not keep the death from finishing.
        game.Steps(50);

        Assert.True(game.Stats.IsDead);
        Assert.Equal("13", game.Stored("Coins"));
        Assert.Equal(goodBackup, game.Stats.HighscoreLoaded);
        if (beaten)
        {
            Assert.True(game.With(() => new Datahandling().TryGetNumber("Highscore", out var stored) && stored == x));
            Assert.True(game.PumpUntil(() => server.Calls("ChangeHighscore").Any()));
        }
        else
        {
            Assert.Equal(storedBefore, game.Engine.Prefs.GetString("Highscore"));
            // Without a backup the entry must still be unreadable afterwards: the death neither
            // repairs nor replaces it.
            Assert.Equal(goodBackup, game.With(() => new Datahandling().TryGetNumber("Highscore", out _)));
            Assert.False(game.PumpUntil(() => server.Calls("ChangeHighscore").Any(), seconds: 0.5));
        }

        // The log tells why no highscore was saved, and stays silent when the backup supplied one.
        Assert.Equal(!goodBackup, game.Log.AllText.Contains("highscore cannot be read", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_read_only_profile_with_an_unreadable_file_plays_from_the_backup_and_logs_each_failed_save()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Store(("Coins", "42"), ("Highscore", "900"));
        // Leaves 42 and 900 in the backup as well, which is where the restart must find them once
        // the main file is overwritten.
        game.Engine.Prefs.Save();
        var file = game.Engine.Prefs.FilePath;
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so the file is not valid
        // text although its JSON frame looks whole.
        byte[] corrupt = [.. "{\"Coins\": \""u8, 0xC3, 0x28, .. "\"}"u8];
        File.WriteAllBytes(file, corrupt);
        // The restart, the load and the death run inside this scope, so each save they try meets
        // the read-only folder. The scope ends before the last check of the log.
        using (new ReadOnlyFolder(game.Profile))
        {
            game.Restart();
            game.StartGameplay();
            game.Stats.Coins += 3;
            game.Player.Transform.Position = new Vector3(1234.5f, -0.5f, 0f);

            game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));
            game.Steps(50);

            Assert.True(game.Stats.IsDead);
            Assert.Equal(45, game.Stats.Coins);
            Assert.Equal(900f, game.Stats.Highscore);
            // The new value lives in memory (42 from the backup + 3 = 45) while the file on disk
            // keeps its corrupt bytes. Failed saves are warnings and must not stop the run or the
            // death.
            Assert.Equal("45", game.Stored("Coins"));
            Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("'Coins' is set but cannot be saved", StringComparison.Ordinal));
            Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("'Highscore' is set but cannot be saved", StringComparison.Ordinal));
            Assert.Equal(corrupt, File.ReadAllBytes(file));
        }

        // The only error is the unreadable file itself, which stays for a person to look at.
        var error = Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error);
        // Assert.Single above makes sure the failed saves added no errors of their own.
        Assert.Contains("left in place", error.Line, StringComparison.Ordinal);
    }
}
