using System.Numerics;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Physics;

namespace Quillmoor.Game.Tests.Run;

public sealed class DeathSequenceTests
{
    [Fact]
    public void Touching_an_obstacle_stops_the_player_and_raises_IsDead_at_the_50th_step()
    {
        using var game = new RunTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.Steps(3);
        game.PlaceNearPlayer("SpikyRock", 0.8f);
        game.Steps(1);

        Assert.False(game.Controller.IsRunning);
        Assert.True(game.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0.98f, game.Player.Transform.LocalScale.X, 4);
        game.Steps(49);
        Assert.False(game.Stats.IsDead);
        game.Steps(1);
        Assert.True(game.Stats.IsDead);
        Assert.Equal(0f, game.Player.Transform.LocalScale.X, 4);
        var stopped = game.Player.Transform.Position;
        game.Steps(20);
        Assert.Equal(stopped, game.Player.Transform.Position);
    }

    [Theory]
    [InlineData("1000", 1234.5f, "1234.5", "1234")]
    [InlineData("2000", 1500f, "2000", null)]
    [InlineData("1500", 1500f, "1500", null)]
    public void Death_stores_the_coins_always_and_the_highscore_only_when_beaten(string loaded, float x, string storedAfter, string? reported)
    {
        using var server = new RecordingLeaderboard();
        using var game = new RunTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Store(("Highscore", loaded), ("Coins", "10"));
        game.StartGameplay();
        game.Stats.Coins = 13;
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

        Assert.Equal("13", game.Stored("Coins"));
        Assert.Equal(storedAfter, game.Stored("Highscore"));
        Assert.Equal(float.Parse(loaded, System.Globalization.CultureInfo.InvariantCulture), game.Stats.Highscore);
        if (reported is null)
        {
            Assert.False(game.PumpUntil(() => server.Calls("ChangeHighscore").Any(), seconds: 0.5));
        }
        else
        {
            Assert.True(game.PumpUntil(() => server.Calls("ChangeHighscore").Any()));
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
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            using var game = new RunTestEngine();
            game.StartGameplay();
            game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

            game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

            Assert.Equal(stored, game.Stored("Highscore"));
            game.StartGameplay();
            Assert.Equal(float.Parse(stored, System.Globalization.CultureInfo.CurrentCulture), game.Stats.Highscore);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
