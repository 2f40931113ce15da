/*
 * Checks how PlayerControllerScript turns distance and input into speed, jumps, shrinking, slowing
 * and stamina. Most tests take a game from Running, hold or release input, advance a fixed number
 * of physics steps and compare the result with arithmetic on a 0.02 s step. Keys and touches are
 * sampled per frame, while the sequences go on after physics steps, so the order of hold, step and
 * release decides the counts. Stamina regenerates by 0.2 a step during a run, up to 150, and is
 * part of the expected totals.
 */
using System.Numerics;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.Run;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// In units/s²; over one step of 0.02 s it takes 0.8 units/s off the upward speed.
    /// </summary>
    private const float Gravity = 40f;

    /// <summary>
    /// The five steps let the run get going before a test sets its own values. The caller disposes
    /// the game.
    /// </summary>
    private static GameTestEngine Running()
    {
        var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.Steps(5);
        return game;
    }

    /// <summary>
    /// The expected speed is 10 + x / 60: 600 gives 20 and 3000 gives 60. It must come from the
    /// position set here, before the step moves the player; the 0.4 units moved at speed 20 would
    /// add 0.007 and miss the three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(600f, 20f)]
    [InlineData(3000f, 60f)]
    public void The_speed_grows_with_the_distance(float x, float expected)
    {
        using var game = Running();
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        game.Steps(1);

        Assert.Equal(expected, game.Stats.PlayerSpeed, 3);
        Assert.Equal(expected, game.Player.GetComponent<Rigidbody>()!.Velocity.X, 3);
    }

    [Fact]
    public void The_speed_freezes_once_it_reaches_the_maximum()
    {
        using var game = Running();
        // 10 + 4230 / 60 = 80.5. The value reached is kept as it is and not cut back to the
        // maximum.
        game.Player.Transform.Position = new Vector3(4230f, -0.5f, 0f);
        game.Steps(1);
        Assert.Equal(80.5f, game.Stats.PlayerSpeed, 3);

        // The formula would give 160 here, so an unchanged 80.5 shows that the distance no longer
        // counts.
        game.Player.Transform.Position = new Vector3(9000f, -0.5f, 0f);
        game.Steps(3);

        Assert.Equal(80.5f, game.Stats.PlayerSpeed, 3);
    }

    // A key held for n one-step frames gives n + 1 pushes: the sequence looks at the input again right
    // after the frame's physics step, before the next frame samples the release. With 2 stamina the
    // pushes go 2 → 1.17 (+0.2) → 0.53 (+0.2) → −0.1 (+0.2) → −0.73: four.
    [Theory]
    [InlineData(1, 100f, 2)]
    [InlineData(3, 100f, 4)]
    [InlineData(8, 100f, 9)]
    [InlineData(8, 2f, 4)]
    [InlineData(1, 0f, 0)]
    public void A_jump_pushes_while_held_and_while_stamina_lasts(int heldSteps, float stamina, int expectedPushes)
    {
        using var game = Running();
        game.Stats.Stamina = stamina;
        game.Input.Hold(Key.W);
        game.Steps(heldSteps);
        game.Input.Release(Key.W);
        // Fills up to ten steps in each row, so gravity and regeneration are the same whatever the
        // hold time.
        game.Steps(10 - heldSteps);

        // Each push i adds JumpForce / (2i) · dt / m = 6 / i units/s; gravity takes 0.8 per step once in the air.
        var pushes = Enumerable.Range(1, expectedPushes).Sum(i => 6f / i);
        var body = game.Player.GetComponent<Rigidbody>()!;
        // With no stamina there is no push and the player stays on the ground, so gravity does not
        // enter the expected speed. The fall sprite still appears and the animator is off.
        if (expectedPushes == 0)
        {
            Assert.InRange(body.Velocity.Y, -0.1f, 0.1f);
            Assert.Same(game.Controller.PlayerFallSprite, game.Player.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.False(game.Player.GetComponent<Animator>()!.Enabled);
        }
        else
        {
            Assert.Equal(pushes - (Gravity * 0.02f * 10), body.Velocity.Y, 2);
        }

        // A push costs 25/30, about 0.833. Row one makes two pushes: the speed is 6 + 3 − 8 = 1
        // and the stamina 100 − 1.667 + 2 = 100.333. The row with 2 stamina goes below zero for a
        // while and ends at 2 − 3.333 + 2 = 0.667.
        var cost = expectedPushes * (25f / 30f);
        var regen = 10 * 0.2f;
        Assert.Equal(Math.Min(150f, stamina - cost + regen), game.Stats.Stamina, 3);
    }

    [Fact]
    public void An_input_released_after_the_first_push_gives_exactly_that_push()
    {
        using var game = Running();
        var body = game.Player.GetComponent<Rigidbody>()!;
        // Starting the sequence makes the first push at once, while the key is held. The release
        // comes before any step, so the sequence finds the key up when it looks again and stops.
        game.With(() =>
        {
            game.Engine.Input.HoldVirtual(Key.W);
            game.Controller.StartSequence(game.Controller.JumpSequence());
            game.Engine.Input.ReleaseVirtual(Key.W);
        });

        game.Steps(1);
        Assert.False(game.Controller.IsJumping);
        game.Steps(4);

        Assert.Equal(6f - (Gravity * 0.02f * 5), body.Velocity.Y, 2);
        // 150 − 0.833 + 5 × 0.2 would be 150.167, so the cap at 150 shows.
        Assert.Equal(150f, game.Stats.Stamina, 3);
    }

    [Fact]
    public void A_held_jump_pushes_29_times_then_shows_the_fall_sprite()
    {
        using var game = Running();
        game.Stats.Stamina = 100f;
        game.Input.Hold(Key.Space);
        // More steps than the jump can push. Space is still held at the end, so paying for just 29
        // pushes also shows that no second jump has begun: 100 − 24.17 + 7 = 82.83.
        game.Steps(35);

        Assert.False(game.Controller.IsJumping);
        Assert.Equal(100f - (29 * (25f / 30f)) + (35 * 0.2f), game.Stats.Stamina, 2);
        Assert.Same(game.Controller.PlayerFallSprite, game.Player.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Shrinking_takes_26_steps_to_about_048_and_regrowth_ends_at_exactly_one()
    {
        using var game = Running();
        game.Input.Hold(Key.S);
        game.Steps(25);
        // 25 steps of 0.02 come to 0.5, yet the float sum must still lie just above it; one
        // further step ends at 1 − 26 × 0.02 = 0.48.
        Assert.True(game.Player.Transform.LocalScale.X > 0.5f);
        game.Steps(1);
        var shrunk = game.Player.Transform.LocalScale;
        Assert.Equal(0.48f, shrunk.X, 4);
        Assert.Equal(0.48f, shrunk.Y, 4);
        Assert.Equal(1f, shrunk.Z);
        game.Steps(10);
        Assert.Equal(shrunk, game.Player.Transform.LocalScale);
        // Holding the small size costs as much as shrinking: 26 + 10 = 36 steps at a net 0.4 each
        // leave 135.6.
        Assert.Equal(150f - (36 * 0.4f), game.Stats.Stamina, 2);

        game.Input.Release(Key.S);
        game.Steps(25);
        Assert.True(game.Player.Transform.LocalScale.X < 1f);
        game.Steps(1);
        // Compared exactly, because adding 0.02 again and again could stop slightly off 1; the
        // last step has to land on full size.
        Assert.Equal(new Vector3(1f, 1f, 1f), game.Player.Transform.LocalScale);
    }

    [Fact]
    public void Shrinking_plays_its_sound_once_per_shrink_from_full_size()
    {
        using var game = Running();
        var audio = game.Player.GetComponent<Quillmoor.Game.Run.AudioHandler>()!;
        // The key stays down for all five steps, so a sound started per step would give several
        // sources with the shrink clip.
        game.Input.Hold(Key.Down);
        game.Steps(5);

        Assert.Single(audio.SoundSources, s => s.Clip == audio.ShrinkClip);
    }

    /// <summary>
    /// The centre lines are x = 480 and y = 270, and a touch exactly on one counts for neither
    /// side. Left of the centre means slow at any height; on the right, above means jump and below
    /// means shrink.
    /// </summary>
    [Theory]
    [InlineData(480f, 300f, false, false, false)]
    [InlineData(700f, 270f, false, false, false)]
    [InlineData(700f, 271f, false, true, false)]
    [InlineData(700f, 269f, false, false, true)]
    [InlineData(479.5f, 500f, true, false, false)]
    [InlineData(10f, 10f, true, false, false)]
    public void Touch_zones_split_the_screen_at_strict_centre_lines(float x, float y, bool slow, bool jump, bool shrink)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Input.AddTouch(x, y);

        // A frame of zero length samples the touch without letting game time pass.
        game.Engine.Frame(0f);

        Assert.Equal((slow, jump, shrink), (game.Controller.SlowTapPressed, game.Controller.JumpTapPressed, game.Controller.ShrinkTapPressed));
    }

    [Fact]
    public void Slowing_halves_the_speed_and_ignores_the_potion_factor()
    {
        using var game = Running();
        // If the potion factor counted, the speed would be 0.75 of PlayerSpeed and not half.
        game.Stats.SpeedModifier = 1.5f;
        // A touch at x = 100 lies in the left half, the slow zone. The zero-length frame makes it
        // known before the step that is measured.
        game.Input.AddTouch(100f, 100f);
        game.Engine.Frame(0f);
        game.Steps(1);

        Assert.Equal(game.Stats.PlayerSpeed * 0.5f, game.Player.GetComponent<Rigidbody>()!.Velocity.X, 3);
        // One slowed step costs 0.5 and regenerates 0.2, which leaves 149.7.
        Assert.Equal(150f - 0.5f + 0.2f, game.Stats.Stamina, 3);
    }

    [Fact]
    public void Nothing_moves_and_no_stamina_changes_before_the_run_starts()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        // Below the maximum on purpose: at a full 150 the cap would hide regeneration, which would
        // otherwise bring 100 to 104 in 20 steps.
        game.Stats.Stamina = 100f;

        game.Steps(20);

        Assert.False(game.Controller.IsRunning);
        Assert.Equal(0f, game.Stats.PlayerSpeed);
        Assert.Equal(0f, game.Player.Transform.Position.X, 3);
        Assert.Equal(100f, game.Stats.Stamina);
    }
}
