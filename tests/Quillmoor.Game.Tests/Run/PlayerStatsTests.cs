/*
 * Checks how PlayerStats sets up, loads and repairs the stored profile when gameplay starts.
 * Missing values are filled in and unreadable ones replaced, from the backup file if it has a
 * usable value and from a default otherwise, while the remaining values load as stored. Tests
 * prepare the profile through Store, which is read back with Stored, or as plain text through
 * Prefs, then start gameplay and compare Stats, store and log. Restart makes the next start read
 * from disk. Damage builds the broken profiles and also serves the death tests.
 */
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Game.Tests.Run;

public sealed class PlayerStatsTests
{
    [Fact]
    public void First_start_writes_the_ten_stored_values_and_fills_the_stamina()
    {
        using var game = new GameTestEngine();
        game.StartGameplay(signedUp: false);

        var prefs = game.Engine.Prefs;
        // Values read with GetString are stored as plain text; those read with Stored go through
        // the game's encrypted storage.
        Assert.Equal("true", prefs.GetString("SetupComplete"));
        Assert.Equal(string.Empty, prefs.GetString("Username"));
        // GetString gives an empty text here, so HasKey is needed to show that the entry was
        // really written.
        Assert.True(prefs.HasKey("Username"));
        Assert.True(prefs.HasKey("HighscoreTrackList"));
        Assert.Equal(string.Empty, prefs.GetString("HighscoreTrackList"));
        Assert.Equal("0", game.Stored("Highscore"));
        Assert.Equal("271828", game.Stored("ClientKey"));
        Assert.Equal("0", game.Stored("Coins"));
        Assert.Equal("150", game.Stored("MaxStamina"));
        Assert.Equal("10", game.Stored("StaminaRegenSec"));
        Assert.Equal("10", game.Stored("StaminaDurationSec"));
        Assert.Equal("5", game.Stored("RageModeDurationSec"));
        Assert.Equal(10, prefs.Count);
        Assert.True(File.Exists(prefs.FilePath));

        var stats = game.Stats;
        Assert.Equal(0, stats.Coins);
        Assert.Equal(0f, stats.Highscore);
        Assert.Equal(150f, stats.MaxStamina);
        Assert.Equal(150f, stats.Stamina);
        Assert.Equal(0f, stats.PlayerSpeed);
    }

    /// <summary>
    /// The mark "no" must behave like "true": the presence of the mark counts, not its text.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("no")]
    public void A_later_start_writes_nothing_and_loads_what_the_shop_raised(string setupMark)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Store(("MaxStamina", "160"), ("Coins", "42"));
        game.Engine.Prefs.SetString("SetupComplete", setupMark);
        // Taken after the test's own changes, so any write by the second start would show as a
        // difference.
        var before = game.Engine.Prefs.Snapshot;

        game.StartGameplay();

        Assert.Equal(before, game.Engine.Prefs.Snapshot);
        // Stamina is filled to the loaded maximum of 160, not to the default of 150.
        Assert.Equal(160f, game.Stats.Stamina);
        Assert.Equal(42, game.Stats.Coins);
    }

    // A damaged value is either a stored text that does not decrypt (raw) or a decrypted text that is no
    // usable number; the backup holds the value saved before the damage, or the same damage.
    [Theory]
    [InlineData("Coins", "zz", true, true, 42f)]
    [InlineData("Coins", "12.5", false, true, 42f)]
    [InlineData("Coins", "zz", true, false, 0f)]
    [InlineData("MaxStamina", "lots", false, true, 160f)]
    [InlineData("MaxStamina", "NaN", false, false, 150f)]
    [InlineData("StaminaRegenSec", "ABC", true, false, 10f)]
    [InlineData("StaminaDurationSec", "Infinity", false, true, 12f)]
    [InlineData("RageModeDurationSec", "1e39", false, false, 5f)]
    [InlineData("Highscore", "-Infinity", false, true, 900f)]
    [InlineData("Highscore", "0123456789ABCDEF0123456789ABCDEF", true, false, 0f)]
    public void An_unreadable_value_falls_back_to_the_backup_then_to_its_default_and_the_rest_loads(string name, string damage, bool raw, bool goodBackup, float expected)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        // Four values differ from their defaults, so a start that reset the undamaged ones as well
        // would be noticed.
        game.Store(("Coins", "42"), ("MaxStamina", "160"), ("StaminaDurationSec", "12"), ("Highscore", "900"));
        Damage(game, name, damage, raw, keepBackup: goodBackup);
        // The engine must forget what it holds in memory, or the start would not have to read the
        // damaged file and its backup.
        game.Restart();

        game.StartGameplay();

        var stats = game.Stats;
        var loaded = new Dictionary<string, float>
        {
            ["Coins"] = stats.Coins,
            ["Highscore"] = stats.Highscore,
            ["MaxStamina"] = stats.MaxStamina,
            ["StaminaRegenSec"] = stats.StaminaRegenSec,
            ["StaminaDurationSec"] = stats.StaminaDurationSec,
            ["RageModeDurationSec"] = stats.RageModeDurationSec,
        };
        var others = new Dictionary<string, float>
        {
            ["Coins"] = 42,
            ["Highscore"] = 900,
            ["MaxStamina"] = 160,
            ["StaminaRegenSec"] = 10,
            ["StaminaDurationSec"] = 12,
            ["RageModeDurationSec"] = 5,
        };
        // Starts from what an undamaged load gives and replaces one entry. For Coins "12.5", which
        // is no whole number, that is 42 from the backup; for "1e39", beyond the range of a float,
        // it is the default of 5.
        others[name] = expected;
        Assert.Equal(others, loaded);
        Assert.Equal(stats.MaxStamina, stats.Stamina);
        // HighscoreLoaded is false just when the highscore was damaged and no backup helped; a
        // damaged Coins value leaves it true.
        Assert.Equal(name != "Highscore" || goodBackup, stats.HighscoreLoaded);
        // Exactly one warning names the damaged value, and the check below makes sure it tells
        // which source was used.
        var warning = Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains($"'{name}'", StringComparison.Ordinal));
        Assert.Contains(goodBackup ? "the backup's value is restored" : "the default is used", warning.Line, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        if (goodBackup)
        {
            // Put back, so the next save keeps it even once the backup has been replaced.
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.CurrentCulture), game.Stored(name));
        }
    }

    // What an interrupted or damaged setup left, without the completion mark unless named.
    [Theory]
    [InlineData("Highscore=7|Username=|HighscoreTrackList=|ClientKey=271828|SetupComplete=true", false)]
    [InlineData("Highscore=5000|Coins=77|MaxStamina=170", true)]
    [InlineData("Coins=77|SetupComplete=true|StaminaRegenSec=11", false)]
    [InlineData("HasConsent=true|Mute=1", false)]
    public void Every_start_fills_the_missing_values_only_and_a_half_set_up_profile_repairs_itself(string left, bool warnsOfMissingMark)
    {
        // No gameplay start comes before the profile is written, so the store holds just the
        // entries of the row.
        using var game = new GameTestEngine();
        var kept = new Dictionary<string, string>();
        foreach (var pair in left.Split('|'))
        {
            // An entry such as "Username=" splits into the name and an empty text, so a key that
            // is present but empty can be tested too.
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            // These five are numbers or the key, which the game reads through its encrypted
            // storage; the rest are plain preferences.
            if (key is "Highscore" or "ClientKey" or "Coins" or "MaxStamina" or "StaminaRegenSec")
            {
                game.Store((key, value));
            }
            else
            {
                game.Engine.Prefs.SetString(key, value);
            }

            kept[key] = value;
        }

        game.Engine.Prefs.Save();
        game.Restart();

        game.StartGameplay();

        var defaults = new Dictionary<string, string>
        {
            ["Highscore"] = "0",
            ["ClientKey"] = "271828",
            ["Coins"] = "0",
            ["MaxStamina"] = "150",
            ["StaminaRegenSec"] = "10",
            ["StaminaDurationSec"] = "10",
            ["RageModeDurationSec"] = "5",
        };
        foreach (var (name, value) in defaults)
        {
            // A value that was left behind is kept and a missing one gets its default: row two
            // keeps Coins at 77 and gains StaminaRegenSec at 10.
            Assert.Equal(kept.GetValueOrDefault(name, value), game.Stored(name));
        }

        // A second store on the same folder reads the file itself, which proves the repair was
        // saved. It has its own log, so its messages cannot disturb the checks on the game's log.
        var prefs = new Quillmoor.Platform.Storage.PrefsStore(game.Profile, new GameLog());
        Assert.Equal(kept.GetValueOrDefault("SetupComplete", "true"), prefs.GetString("SetupComplete"));
        Assert.True(prefs.HasKey("Username") && prefs.HasKey("HighscoreTrackList"));
        // The filled stamina follows the kept maximum, 170 in row two and 150 elsewhere.
        Assert.Equal(float.Parse(kept.GetValueOrDefault("MaxStamina", "150"), System.Globalization.CultureInfo.InvariantCulture), game.Stats.Stamina);
        // Only row two warns of the missing mark. The last row lacks it too, but it holds none of
        // the values that setup writes and so counts as a first start.
        Assert.Equal(warnsOfMissingMark, game.Log.AllText.Contains("without \"SetupComplete\"", StringComparison.Ordinal));
        // With the mark present, missing values are reported as gaps in a finished profile.
        Assert.Equal(kept.ContainsKey("SetupComplete"), game.Log.AllText.Contains("missing and are filled in", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void First_start_writes_its_values_in_one_save_with_the_completion_mark_last()
    {
        using var game = new GameTestEngine();
        game.StartGameplay(signedUp: false);

        var file = game.Engine.Prefs.FilePath;
        // A second save would have kept the first file as the backup.
        Assert.False(File.Exists(file + ".bak"));
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        // EnumerateObject goes through the properties in file order, so the last one is the one
        // written last.
        Assert.Equal("SetupComplete", json.RootElement.EnumerateObject().Last().Name);
        Assert.Equal(10, json.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void A_value_missing_from_a_set_up_profile_is_taken_from_the_backup_before_the_default()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Store(("Coins", "42"), ("MaxStamina", "160"));
        // This save puts 42 and 160 into the main file. The save after the deletions then moves
        // that file to the backup and writes one without the two values.
        game.Engine.Prefs.Save();
        game.Engine.Prefs.DeleteKey("Coins");
        game.Engine.Prefs.DeleteKey("MaxStamina");
        game.Engine.Prefs.Save();
        game.Restart();

        game.StartGameplay();

        Assert.Equal(42, game.Stats.Coins);
        Assert.Equal(160f, game.Stats.Stamina);
        // The value is also written back to the store, not just loaded into Stats.
        Assert.Equal("42", game.Stored("Coins"));
        Assert.Contains("Coins (from the backup)", game.Log.AllText, StringComparison.Ordinal);
    }

    // Written under one culture, read under another.
    [Theory]
    [InlineData("en-GB", "1234,5")]
    [InlineData("de-DE", "1234.5")]
    [InlineData("de-DE", "1234,5")]
    [InlineData("fr-FR", "1234.5")]
    public void A_number_stored_with_either_decimal_separator_is_read(string culture, string stored)
    {
        using var _ = new CultureScope(culture);
        using var game = new GameTestEngine();
        game.StartGameplay();
        // With "." or "," taken as a group separator, "1234,5" under en-GB would read as 12345, so
        // the reader cannot rely on the culture's own parsing.
        game.Store(("Highscore", stored), ("MaxStamina", stored));

        game.StartGameplay();

        Assert.Equal(1234.5f, game.Stats.Highscore);
        Assert.True(game.Stats.HighscoreLoaded);
        Assert.Equal(1234.5f, game.Stats.Stamina);
        // The values must be read directly: a fallback to the backup or to a default would have
        // left a warning.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>Damages the saved value; with <paramref name="keepBackup"/> the backup keeps the value saved before.</summary>
    internal static void Damage(GameTestEngine game, string name, string damage, bool raw, bool keepBackup)
    {
        var prefs = game.Engine.Prefs;
        // With main and backup alike, the backup holds the good values; without, it takes the damage too.
        prefs.Save();
        if (raw)
        {
            // Written as it stands, past the encryption, so the text fails to decrypt when it is
            // read.
            prefs.SetString(name, damage);
        }
        else
        {
            // Encrypted properly, so decrypting succeeds and the number itself is what fails. It
            // is left unsaved because a save here would already move the good file on and upset
            // the count of saves below.
            game.With(() => new Quillmoor.Game.Storage.Datahandling().SetDataUnsaved(name, damage));
        }

        // Writes the damage to the main file and moves the good file to the backup.
        prefs.Save();
        if (!keepBackup)
        {
            // A second save moves the damaged file to the backup too, so no good value is left
            // anywhere.
            prefs.Save();
        }
    }
}
