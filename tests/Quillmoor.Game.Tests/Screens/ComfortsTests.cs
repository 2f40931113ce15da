/*
 * Drives the game through its conveniences: pausing, muting, steering the menus without a mouse,
 * and framing the run in windows of many shapes. The tests build a GameTestEngine, feed it
 * scripted keys, clicks, focus changes or window sizes, and compare clock, screens, sounds and
 * camera afterwards. Tap and Running are the shared helpers; Tap spends two frames of zero length,
 * so a key press costs no game time. Steps moves the game on, while Frame(0f) lets a change take
 * effect without moving it.
 */
using System.Numerics;
using Quillmoor.Game.Content;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>Pause, sound on and off, keyboard and gamepad, the view at every window shape.</summary>
public sealed class ComfortsTests
{
    /// <summary>
    /// Each key must both pause and resume, because the test taps the same one twice.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    public void A_paused_run_stands_still_and_resumes_exactly_where_it_stopped(Key key)
    {
        using var paused = Running(new RecordingAudioBackend());
        // The second game is the yardstick: it gets the same steps and the same potion but is
        // never paused, so any drift caused by the pause shows as a difference at the end.
        using var straight = Running(new RecordingAudioBackend());
        paused.Steps(40);
        straight.Steps(40);
        // A rage potion is running in both games, so its countdown is under test as well as
        // position and clock.
        paused.With(() => paused.Collide.StartSequence(paused.Collide.StartRagePotion()));
        straight.With(() => straight.Collide.StartSequence(straight.Collide.StartRagePotion()));
        var music = paused.Screens.GetComponent<AudioHandler>()!.MainSource!;

        Tap(paused, key);
        var pause = paused.Scene.FindComponent<PauseController>()!;
        Assert.True(pause.IsPaused);
        Assert.True(paused.Scene.Find("PauseScreen")!.ActiveSelf);
        // These values are taken after the pausing tap, so the 150 steps that follow must leave
        // them exactly as they are.
        var x = paused.Player.Transform.Position.X;
        var steps = paused.Engine.Clock.FixedStepCount;
        var time = paused.Engine.Clock.Time;
        var rage = paused.Collide.RagePotionTicks;
        paused.Steps(150);
        Assert.Equal(x, paused.Player.Transform.Position.X);
        Assert.Equal(steps, paused.Engine.Clock.FixedStepCount);
        Assert.Equal(time, paused.Engine.Clock.Time);
        Assert.Equal(rage, paused.Collide.RagePotionTicks);
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);

        // Escape presses the overlay's resume button; P and start resume by themselves.
        Tap(paused, key);
        Assert.False(pause.IsPaused);
        Assert.True(music.IsPlaying);
        paused.Steps(60);
        straight.Steps(60);
        // Exact equality is meant: both games ran 40 and then 60 steps, and the 150 paused ones
        // must not have counted. A tolerance would hide a pause that loses or gains a step.
        Assert.Equal(straight.Player.Transform.Position.X, paused.Player.Transform.Position.X);
        Assert.Equal(straight.Collide.RagePotionTicks, paused.Collide.RagePotionTicks);
        Assert.Equal(straight.Engine.Clock.FixedStepCount, paused.Engine.Clock.FixedStepCount - 0);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_run_but_not_the_menu()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var pause = game.Scene.FindComponent<PauseController>()!;
        // Without focus on the menu there is no run to hold, so three steps must pass without a
        // pause.
        game.Input.HasFocus = false;
        game.Steps(3);
        Assert.False(pause.IsPaused);
        // Escape on the menu does nothing harmful: the menu stays, nothing closes.
        Tap(game, Key.Escape);
        Assert.Equal(GameScreen.Menu, game.Screens.Screen);

        // Focus is given back before the run starts, so that taking it away later is a fresh loss
        // during play.
        game.Input.HasFocus = true;
        game.StartRun();
        game.Steps(5);
        game.Input.HasFocus = false;
        game.Steps(1);

        Assert.True(pause.IsPaused);
        Assert.True(game.Engine.IsPaused);
        // Getting the focus back must not resume by itself; the run stays paused until the player
        // acts.
        game.Input.HasFocus = true;
        game.Steps(3);
        Assert.True(pause.IsPaused);
        game.Click(game.Scene.Find("MenuButton")!.GetComponent<Button>()!);
        // One more frame lets the scene change asked for by the button take place before the menu
        // is checked.
        game.Engine.Frame(0f);
        Assert.False(game.Engine.IsPaused);
        Assert.Equal(GameScreen.Menu, game.Screens.Screen);
    }

    [Fact]
    public void Mute_is_kept_across_a_restart_and_silences_every_sound()
    {
        // The factory hands out this same device whenever it is asked, so the test can read the
        // voices of whichever engine made them.
        var device = new RecordingAudioBackend();
        using var game = new GameTestEngine(audio: () => device);
        game.StartGameplay();
        var menuButton = game.Scene.Find("SoundButton")!.GetComponent<Button>()!;
        Assert.Equal("Sound: on (M)", menuButton.Text);

        Tap(game, Key.M);
        Assert.True(game.Engine.Sounds.Muted);
        Assert.Equal("Sound: off (M)", menuButton.Text);
        game.StartRun();
        var music = device.Voices.Last(v => v.Clip == GameSounds.MainSoundTrack);
        // The first volume call is the one that counts: the music must begin silent, not start
        // loud and be turned down afterwards.
        Assert.Equal("volume 0", music.Calls.First(c => c.StartsWith("volume", StringComparison.Ordinal)));

        // The setting has to survive in the store, since the restarted engine must show it without
        // another key press.
        game.Restart();
        game.StartGameplay();
        Assert.True(game.Engine.Sounds.Muted);
        Assert.Equal("Sound: off (M)", game.Scene.Find("SoundButton")!.GetComponent<Button>()!.Text);
        game.Click(game.Scene.Find("SoundButton")!.GetComponent<Button>()!);
        Assert.False(game.Engine.Sounds.Muted);
        Assert.Equal("false", game.Engine.Prefs.GetString(StoredKeys.Muted));
    }

    [Fact]
    public void A_click_that_loads_another_scene_is_heard_to_its_end()
    {
        var device = new RecordingAudioBackend();
        using var game = new GameTestEngine(audio: () => device);
        game.StartGameplay();

        game.Click(game.Scene.Find("HELPMEButton")!.GetComponent<Button>()!);
        Assert.Equal(HelpScene.Name, game.Engine.Scenes.ActiveSceneName);
        var click = device.Voices.Single(v => v.Clip == GameSounds.ClickClip);
        // The scene that started the click is already gone here, so the voice must have outlived
        // it, playing and not yet disposed.
        Assert.True(click.IsPlaying);
        Assert.False(click.Disposed);

        // The clip length is turned into whole steps, rounded up, with two to spare for the
        // clean-up: a clip of 12.5 steps gives 13 + 2 = 15.
        game.Steps((int)MathF.Ceiling(GameSounds.ClickClip.Length / GameTestEngine.Step) + 2);
        Assert.False(click.IsPlaying);
        Assert.True(click.Position >= GameSounds.ClickClip.Length - 0.001f);
        Assert.True(click.Disposed);
        // Zero shows that the finished voice was also let go by the sound system and does not pile
        // up with later clicks.
        Assert.Equal(0, game.Engine.Sounds.LingeringCount);
    }

    [Fact]
    public void The_keyboard_and_the_gamepad_reach_every_menu_button_and_the_death_screen()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var ui = game.Screens;

        // Nothing has the focus yet, so the first press only puts it on the play button; the next
        // ones move it.
        Tap(game, Key.Down);
        Assert.True(ui.PlayButton!.IsFocused);
        Tap(game, Key.Down);
        Assert.True(ui.ShopButton!.IsFocused);
        Tap(game, Key.Right);
        Assert.True(ui.LeaderboardButton!.IsFocused);
        Tap(game, Key.Down);
        Assert.True(ui.CreditsButton!.IsFocused);
        Tap(game, Key.Left);
        Assert.True(ui.HELPMEButton!.IsFocused);
        // The focus is in the lower row of two, under the shop row, so it takes two presses
        // upwards to get back to the play button.
        Tap(game, Key.Up);
        Tap(game, Key.Up);
        Assert.True(ui.PlayButton.IsFocused);
        Tap(game, Key.GamepadSouth);
        Assert.Equal(GameScreen.Running, ui.Screen);

        GameplayScreensTests.Die(game, 100f);
        // The death screen opens with no focused button. The first Enter therefore only focuses
        // the respawn button, and the second one further down presses it.
        Tap(game, Key.Enter);
        Assert.True(ui.RespawnButton!.IsFocused);
        Tap(game, Key.Tab);
        Assert.True(ui.ShareTwitterButton!.IsFocused);
        Tap(game, Key.Up);
        Assert.True(ui.RespawnButton.IsFocused);
        // The count is read just before the press, so the check proves exactly one reload whatever
        // was loaded earlier.
        var loads = game.Engine.Scenes.LoadCount;
        Tap(game, Key.Enter);
        game.Engine.Frame(0f);
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        Assert.Equal(GameScreen.Menu, game.Screens.Screen);
    }

    [Fact]
    public void Escape_goes_back_from_the_help_page()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        // The help page is loaded directly, leaving the menu click out of this test.
        game.Engine.Scenes.LoadNow(HelpScene.Name);
        game.Engine.Frame(0f);

        Tap(game, Key.Escape);
        game.Engine.Frame(0f);

        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_jump_tapped_between_two_frames_still_jumps_and_a_quick_click_still_presses()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var play = game.Screens.PlayButton!;
        // The pointer must rest on the button before the click, as the click itself carries no
        // position.
        game.Input.Pointer = UiSystem.CentreInPixels(play, game.Input.ScreenWidth, game.Input.ScreenHeight);
        // Press and release both happen before the frame runs. Input that looked only at the state
        // during a frame would miss them.
        game.Input.QuickClick();
        game.Engine.Frame(0f);
        Assert.Equal(GameScreen.Running, game.Screens.Screen);

        // Five steps let the runner settle, so the height read next is the resting height that the
        // jump is measured against.
        game.Steps(5);
        var ground = game.Player.Transform.Position.Y;
        game.Input.Tap(Key.Space);
        game.Steps(3);
        Assert.True(game.Player.Transform.Position.Y > ground + 0.01f, "the tap's push lifts the runner");
    }

    /// <summary>
    /// The shapes run from an upright window to strips four times as wide as high. The narrow
    /// upright one is asked for only 0.25 s of road ahead, the others for 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(400, 800, 0.25f)]
    [InlineData(960, 540, 0.4f)]
    [InlineData(1920, 1080, 0.4f)]
    [InlineData(2160, 540, 0.4f)]
    [InlineData(1280, 300, 0.4f)]
    [InlineData(720, 180, 0.4f)]
    public void At_top_speed_the_view_holds_the_runner_and_enough_road_ahead_at_any_shape(int width, int height, float seconds)
    {
        using var game = new GameTestEngine();
        game.Input.ScreenWidth = width;
        game.Input.ScreenHeight = height;
        game.StartGameplay();
        game.StartRun();
        // Speed is forced to its maximum and one frame of zero length lets the camera adjust, so
        // the view is judged before the runner moves on.
        game.Stats.PlayerSpeed = game.Stats.MaxSpeed;
        game.Engine.Frame(0f);

        var camera = game.Scene.MainCamera!;
        // The orthographic size is half the height of the view, and times the aspect it is half
        // the width. A size of 9 at 1920 by 1080 shows 16 units to either side of the centre.
        var size = camera.OrthographicSize;
        var aspect = width / (float)height;
        var centre = camera.Transform.Position;
        var x = game.Player.Transform.Position.X;
        var (left, right) = (centre.X - (size * aspect), centre.X + (size * aspect));
        var (bottom, top) = (centre.Y - size, centre.Y + size);
        Assert.InRange(x - (GameArt.RunnerDrawnSize.X / 2f), left, right);
        // The runner's front is taken as half a unit ahead of its position. With a top speed of
        // 20, 0.4 s would ask for 8 units between that front and the right edge.
        Assert.True(right - (x + 0.5f) >= game.Stats.MaxSpeed * seconds, $"{right - x - 0.5f:0.0} units ahead");
        Assert.InRange(GameplayScene.GroundTop, bottom, top);
        Assert.InRange(game.Player.Transform.Position.Y + 1f, bottom, top);

        // The background covers the whole view.
        foreach (var layer in new[] { "Background0", "Background1" })
        {
            var quad = game.Scene.Find(layer)!.GetComponent<QuadRenderer>()!;
            Assert.True(quad.Size.X >= 2f * size * aspect, layer);
        }

        var far = game.Scene.Find("Background0")!.GetComponent<QuadRenderer>()!;
        Assert.True(far.Size.Y >= 2f * size, "the far layer is as tall as the view");
        // One unit covers height / (2 * size) pixels. A size of 9 in this window gives 540 / 18 =
        // 30 pixels, so a runner would have to be drawn 1.6 units tall to reach 48.
        if (width == 960)
        {
            // The runner stays at least 48 pixels tall in a 540-pixel window.
            Assert.True(GameArt.RunnerDrawnSize.Y * height / (2f * size) >= 48f, $"size {size}");
        }
    }

    [Fact]
    public void At_top_speed_every_obstacle_is_on_screen_at_least_0_4_s_before_the_runner_reaches_it()
    {
        // The fixed seed makes the course of obstacles and potions the same on each run of the
        // test.
        using var game = new GameTestEngine(seed: 3);
        game.StartGameplay();
        game.StartRun();
        // Maps an obstacle to the step at which its left edge first came into view. The value -1
        // marks one that is out of the count, because it was already met or was seen under a
        // potion.
        var seen = new Dictionary<Quillmoor.Platform.Scenes.GameObject, long>();
        var warnings = new List<double>();
        // Twenty measured obstacles are enough; the step limit ends the loop if they never come.
        for (var step = 0; step < 9000 && warnings.Count < 20; step++)
        {
            // Nothing ends this run: every obstacle is met, at full speed.
            game.Collide.PlayerCanDie = false;
            game.Steps(1);
            if (game.Stats.PlayerSpeed < game.Stats.MaxSpeed)
            {
                continue;
            }

            // Potions make the run faster than its top speed: what is seen under them is not counted.
            if (game.Stats.SpeedModifier != 1f)
            {
                // The keys are copied first because the loop writes to the dictionary it walks
                // through.
                foreach (var key in seen.Keys.ToList())
                {
                    seen[key] = -1;
                }

                continue;
            }

            var camera = game.Scene.MainCamera!;
            // Half the view's width at 16:9, the window shape this test assumes.
            var right = camera.Transform.Position.X + (camera.OrthographicSize * 16f / 9f);
            var front = game.Player.Transform.Position.X + 0.5f;
            foreach (var o in game.Scene.Roots.Where(r => r.Tag == "DangerousObject" && !r.IsDestroyed && !r.IsTemplate))
            {
                var box = o.GetComponent<Quillmoor.Platform.Physics.BoxCollider>()!;
                var leftEdge = o.Transform.Position.X + box.Offset.X - (box.Size.X / 2f);
                // The first sighting is kept: later steps must not move it forward, or the warning
                // time would shrink to nothing.
                if (leftEdge <= right && !seen.ContainsKey(o))
                {
                    seen[o] = game.Engine.Clock.FixedStepCount;
                }

                // An obstacle met without a recorded sighting, or marked -1, gives no measurement.
                if (front >= leftEdge && seen.TryGetValue(o, out var since) && since >= 0)
                {
                    // Steps between sighting and meeting, times the step length, give the warning
                    // in seconds. Marking the obstacle afterwards keeps it from being counted
                    // again while the runner passes through it.
                    warnings.Add((game.Engine.Clock.FixedStepCount - since) * GameTestEngine.Step);
                    seen[o] = -1;
                }
            }
        }

        // The check on all warnings would pass on an empty list, so a minimum number of them is
        // demanded first.
        Assert.True(warnings.Count >= 10, $"{warnings.Count} obstacles met at top speed");
        // The small allowance absorbs rounding in steps times step length, so a warning of exactly
        // 0.4 s passes.
        Assert.All(warnings, w => Assert.True(w >= 0.4 - 1e-6, $"seen {w:0.00} s ahead"));
    }

    /// <summary>
    /// Returns a game already in its run, on the given device; the caller owns it and must dispose
    /// it.
    /// </summary>
    private static GameTestEngine Running(RecordingAudioBackend device)
    {
        var game = new GameTestEngine(audio: () => device);
        game.StartGameplay();
        game.StartRun();
        return game;
    }

    /// <summary>A key pressed and let go between two frames, the frame that sees it, and one without it.</summary>
    private static void Tap(GameTestEngine game, Key key)
    {
        // Both frames last zero seconds, so the clock does not advance. The pause test needs this:
        // only one of its two games is tapped, and they must still agree.
        game.Input.Tap(key);
        game.Engine.Frame(0f);
        game.Engine.Frame(0f);
    }
}
