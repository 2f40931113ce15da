/*
 * Checks when the obstacle, coin and potion spawners place copies and where those land. A spawner
 * works in windows: once the player is past LastGenerated it fills the next stretch and moves
 * LastGenerated to that stretch's end. The tests set the speed, the player's position or
 * LastGenerated, run fixed steps, and then look up copies by template name.
 */
using Quillmoor.Game.Tests.Support;
using Quillmoor.Game.World;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Tests.World;

public sealed class SpawnerTests
{
    private static readonly string[] ObstacleNames = ["SpikedCrate", "ThornBush", "SpikyRock", "HangingAxe", "Crow"];

    private static List<GameObject> CopiesOf(GameTestEngine game, params string[] names) =>
        [.. names.SelectMany(game.Copies)];

    [Fact]
    public void Nothing_is_placed_before_the_run_moves_the_player()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Steps(50);

        Assert.Empty(CopiesOf(game, ObstacleNames));
        Assert.Empty(game.Copies("Coin"));
        Assert.Empty(CopiesOf(game, "RagePotion", "StaminaPotion"));
    }

    [Fact]
    public void The_obstacle_spawner_fills_its_first_window_once_the_player_moves_and_places_at_the_window_end()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.Steps(3);

        var spawner = game.Scene.FindComponent<DangerousObjectGenerator>()!;
        var obstacle = Assert.Single(CopiesOf(game, ObstacleNames));
        // A copy bears its template's name plus "(Clone)", so cutting the suffix finds the
        // template whose height and rotation it must share.
        var template = game.Scene.Find(obstacle.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal))!;
        Assert.Equal(spawner.LastGenerated, obstacle.Transform.Position.X, 3);
        Assert.Equal(template.Transform.Position.Y, obstacle.Transform.Position.Y);
        Assert.Equal(template.Transform.Rotation, obstacle.Transform.Rotation);
        Assert.Equal("DangerousObject", obstacle.Tag);
        // The window opened in the first step with the player past x = 0, at a speed just above 10: 25 units long.
        Assert.InRange(spawner.LastGenerated, 65f, 65.05f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, true)]
    public void The_coin_spawner_fills_a_window_only_when_the_player_is_past_its_start(float windowStart, bool fills)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var spawner = game.Scene.FindComponent<PickUpObjectsGenerator>()!;
        spawner.LastGenerated = windowStart;
        game.Stats.PlayerSpeed = 20f;

        game.Steps(1);

        var coins = game.Copies("Coin");
        // The gap is worked out even in a step that places nothing, so it is checked before the
        // branch.
        Assert.Equal(80f, spawner.ObjectGap);
        if (!fills)
        {
            Assert.Empty(coins);
            return;
        }

        Assert.InRange(coins.Count, 10, 50);
        // The end is counted from the window's start, not from the player: -0.01 + 80 = 79.99.
        // Coins lie 50 further on, from 49.99 to 129.99.
        Assert.Equal(windowStart + 80f, spawner.LastGenerated, 3);
        Assert.All(coins, c =>
        {
            var p = c.Transform.Position;
            Assert.InRange(p.X, windowStart + 50f, windowStart + 130f);
            Assert.InRange(p.Y, -1f, 4f);
            // Heights are whole numbers, so a coin sits on one of six rows from -1 to 4.
            Assert.Equal(MathF.Floor(p.Y), p.Y);
        });
    }

    [Fact]
    public void The_potion_spawner_waits_until_the_player_passes_100_then_places_one_in_the_window()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var spawner = game.Scene.FindComponent<PotionGenerator>()!;
        game.Stats.PlayerSpeed = 10f;
        // Standing exactly on 100 is not yet past it; 100.01 below is.
        game.Player.Transform.Position = new System.Numerics.Vector3(100f, -0.5f, 0f);
        game.Steps(1);
        Assert.Empty(CopiesOf(game, "RagePotion", "StaminaPotion"));

        game.Player.Transform.Position = new System.Numerics.Vector3(100.01f, -0.5f, 0f);
        game.Steps(1);

        var potion = Assert.Single(CopiesOf(game, "RagePotion", "StaminaPotion"));
        Assert.InRange(potion.Transform.Position.X, 150f, 300f);
        Assert.InRange(potion.Transform.Position.Y, -1f, 4f);
        // Three decimals tell 300 from 300.01, so the window's end is reckoned from 100 and not
        // from the player's 100.01.
        Assert.Equal(300f, spawner.LastGenerated, 3);
    }
}
