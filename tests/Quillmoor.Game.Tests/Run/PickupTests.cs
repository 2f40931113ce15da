/*
 * Checks coins and potions by placing copies on or near the player and counting physics steps.
 * Most tests use Standing, where the run has not begun, so the player stays put and contacts
 * happen at known steps; the top-speed test starts a run of its own. Potion lengths are counted in
 * steps of 0.02 s, and Touch returns with the count at 1, from which the step numbers in the tests
 * follow. Both potions multiply the same SpeedModifier, so their effects overlap.
 */
using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Tests.Run;

public sealed class PickupTests
{
    /// <summary>
    /// Leaves out StartRun on purpose: a moving player would leave the placed copies behind. The
    /// caller owns the game and must dispose it.
    /// </summary>
    private static GameTestEngine Standing()
    {
        var game = new GameTestEngine();
        game.StartGameplay();
        game.Steps(3);
        return game;
    }

    /// <summary>Places a copy on the player and runs two steps: the contact begins in the first, a potion's count is 1 after the second.</summary>
    private static GameObject Touch(GameTestEngine game, string template)
    {
        var copy = game.PlaceNearPlayer(template);
        game.Steps(2);
        return copy;
    }

    [Fact]
    public void Each_coin_adds_one_plays_its_own_sound_and_goes()
    {
        using var game = Standing();
        var audio = game.Player.GetComponent<AudioHandler>()!;
        var first = game.PlaceNearPlayer("Coin");
        // The small offset gives two separate coins that are both touched within the same two
        // steps.
        var second = game.PlaceNearPlayer("Coin", 0.2f);
        game.Steps(2);

        Assert.Equal(2, game.Stats.Coins);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        // Two sources must play the same clip at once, so the second coin does not cut off the
        // first one's sound.
        Assert.Equal(2, audio.SoundSources.Count(s => s.Clip == audio.CoinClip && s.IsPlaying));

        game.Steps(30);
        // Finished sounds must leave both the handler's list and the player's components, or a
        // long run would pile up sources.
        Assert.DoesNotContain(audio.SoundSources, s => s.Clip == audio.CoinClip);
        Assert.DoesNotContain(game.Player.Components.OfType<Quillmoor.Platform.Audio.SoundSource>(), s => s.Clip == audio.CoinClip);
    }

    [Fact]
    public void The_rage_potion_speeds_up_protects_and_grows_the_player_for_its_duration()
    {
        using var game = Standing();
        var handler = game.Collide;
        Assert.Equal(250f, handler.RagePotionTotalTicks, 3);
        var potion = Touch(game, "RagePotion");

        Assert.True(potion.IsDestroyed);
        Assert.Equal(1f, handler.RagePotionTicks);
        Assert.Equal(1.5f, game.Stats.SpeedModifier);
        Assert.False(handler.PlayerCanDie);
        // The count goes from 1 to 31 here, and the player has grown to about twice its size by
        // then.
        game.Steps(30);
        Assert.Equal(1.999999f, game.Player.Transform.LocalScale.X, 5);

        // The rock that would kill a normal player is destroyed instead. Its two steps bring the
        // count to 33.
        var rock = game.PlaceNearPlayer("SpikyRock");
        game.Steps(2);
        Assert.True(rock.IsDestroyed);
        Assert.False(game.Stats.IsDead);

        // 33 + 216 = 249, the last step with the rage active; the next one reaches 250 and ends
        // it.
        game.Steps(250 - 34);
        Assert.True(handler.RageModeActive);
        game.Steps(1);
        Assert.False(handler.RageModeActive);
        Assert.True(handler.PlayerCanDie);
        Assert.Equal(1.0f, game.Stats.SpeedModifier);
        // An exact comparison, so the end of the rage must set the scale back and not leave a
        // rounding remainder from shrinking.
        Assert.Equal(Vector3.One, game.Player.Transform.LocalScale);
    }

    [Fact]
    public void The_stamina_potion_regenerates_at_once_and_speeds_up_for_its_duration()
    {
        using var game = Standing();
        Touch(game, "StaminaPotion");

        Assert.True(game.Controller.StaminaPotionActive);
        Assert.Equal(1f, game.Collide.StaminaPotionTicks);
        Assert.Equal(1000f, game.Stats.StaminaRegenSec);
        Assert.Equal(1.2f, game.Stats.SpeedModifier);
        Assert.Equal(500f, game.Collide.StaminaPotionTotalTicks, 3);

        // The count stands at 1 after the touch, so 498 steps bring it to 499, still active, and
        // one more reaches 500 and ends it.
        game.Steps(498);
        Assert.True(game.Controller.StaminaPotionActive);
        game.Steps(1);
        Assert.False(game.Controller.StaminaPotionActive);
        Assert.Equal(10f, game.Stats.StaminaRegenSec);
        Assert.Equal(1.0f, game.Stats.SpeedModifier);
    }

    // The rage lasts 5 s (250 steps) and speeds up by 1.5; the stamina potion 10 s (500 steps), by 1.2.
    [Theory]
    [InlineData("RagePotion", 100, 1.5f, 250)]
    [InlineData("StaminaPotion", 300, 1.2f, 500)]
    public void A_second_potion_restarts_the_count_without_a_second_speed_up_and_ends_as_the_first_began(string potion, int firstSteps, float speedUp, int duration)
    {
        using var game = Standing();
        var rage = potion == "RagePotion";
        float Ticks() => rage ? game.Collide.RagePotionTicks : game.Collide.StaminaPotionTicks;
        bool Active() => rage ? game.Collide.RageModeActive : game.Controller.StaminaPotionActive;
        // Rage row: 1 after the first touch, 101 after 100 steps, then back to 0 by the second
        // potion. Without that reset the count would pass 250 during the 200 steps further down,
        // and Active would already be false there.
        Touch(game, potion);
        game.Steps(firstSteps);
        Touch(game, potion);

        // Reset to 0 in the contact, then counted by the running sequence after that step and the next.
        Assert.Equal(2f, Ticks());
        // Multiplying a second time would give 1.5 × 1.5 = 2.25, or 1.44 for the stamina potion.
        Assert.Equal(speedUp, game.Stats.SpeedModifier, 5);
        // Rage row: 2 + 200 = 202, still below 250; the 100 steps that follow take it past the
        // end. For the stamina potion it is 2 + 450 = 452 of 500.
        game.Steps(duration - 50);
        Assert.True(Active());
        game.Steps(100);
        Assert.False(Active());
        Assert.Equal(1f, game.Stats.SpeedModifier);
        // The regeneration of before the first potion comes back, not the potion's own.
        Assert.Equal(10f, game.Stats.StaminaRegenSec);
    }

    [Fact]
    public void Both_potions_share_one_speed_factor_which_the_first_to_end_resets()
    {
        using var game = Standing();
        Touch(game, "StaminaPotion");
        Touch(game, "RagePotion");

        // 1.2 × 1.5: the second potion multiplies the factor it finds.
        Assert.Equal(1.8f, game.Stats.SpeedModifier, 5);
        // Enough to end the rage at 250, while the stamina count is only about 263 of 500.
        game.Steps(260);
        Assert.False(game.Collide.RageModeActive);
        Assert.True(game.Controller.StaminaPotionActive);
        // The ending potion sets the factor to 1.0 and does not divide out its own share, which
        // would leave 1.2, so the active stamina potion loses its speed-up too.
        Assert.Equal(1.0f, game.Stats.SpeedModifier);
    }

    // 80 × 1.2 × 1.5 = 144 units/s moves the runner 2.88 units a step. A full-size runner at the start or
    // the end of a rage meets the coin in some step wherever it lies within one step's travel.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(2.0f)]
    [InlineData(2.5f)]
    public void No_coin_is_passed_through_at_the_top_speed_with_both_potions(float phase)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.Steps(5);
        // Speed and factor are set directly, which gives the top speed at normal size without
        // having to touch any potion.
        game.Stats.PlayerSpeed = 80f;
        game.Stats.SpeedModifier = 1.8f;
        game.Steps(2);
        // The phases, 0.5 apart, spread the coin over nearly one step's travel of 2.88 units, so
        // it meets the player at different points of a step. Eight steps cover 23.04 units, well
        // past the farthest coin at 12.5.
        var coin = game.PlaceNearPlayer("Coin", 10f + phase);

        game.Steps(8);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, game.Stats.Coins);
    }
}
