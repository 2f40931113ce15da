using Quillmoor.Game.Tests.Support;

namespace Quillmoor.Game.Tests.Run;

public sealed class PlayerStatsTests
{
    [Fact]
    public void First_start_writes_the_ten_stored_values_and_fills_the_stamina()
    {
        using var game = new RunTestEngine();
        game.StartGameplay(signedUp: false);

        var prefs = game.Engine.Prefs;
        Assert.Equal("true", prefs.GetString("SetupComplete"));
        Assert.Equal(string.Empty, prefs.GetString("Username"));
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

    [Theory]
    [InlineData("true")]
    [InlineData("no")]
    public void A_later_start_writes_nothing_and_loads_what_the_shop_raised(string setupMark)
    {
        using var game = new RunTestEngine();
        game.StartGameplay();
        game.Store(("MaxStamina", "160"), ("Coins", "42"));
        game.Engine.Prefs.SetString("SetupComplete", setupMark);
        var before = game.Engine.Prefs.Snapshot;

        game.StartGameplay();

        Assert.Equal(before, game.Engine.Prefs.Snapshot);
        Assert.Equal(160f, game.Stats.Stamina);
        Assert.Equal(42, game.Stats.Coins);
    }

    [Fact]
    public void A_stored_value_that_is_no_number_stops_the_load_there_and_leaves_the_stamina_empty()
    {
        using var game = new RunTestEngine();
        game.StartGameplay();
        game.Store(("Coins", "7"), ("MaxStamina", "lots"));

        game.StartGameplay();

        Assert.Equal(7, game.Stats.Coins);
        Assert.Equal(0f, game.Stats.Stamina);
        Assert.Contains("Start-up of PlayerStats", game.Log.AllText, StringComparison.Ordinal);
    }
}
