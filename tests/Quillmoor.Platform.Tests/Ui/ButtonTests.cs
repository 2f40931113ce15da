/*
 * Checks that a button is clicked only when the pointer goes down and comes up over it while its
 * screen is shown, and that a throwing handler does not stop the next one. Build makes an engine
 * with one button and a click counter; Press then plays one press, step by step, through the
 * engine's input. Each test builds and disposes its own engine, so no clicks carry over.
 */
using System.Numerics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Tests.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Platform.Tests.Ui;

public sealed class ButtonTests
{
    // On a 1920×1080 screen the 540-high canvas is drawn at 2 pixels a unit. The button sits centred at canvas
    // (480, 108), near the top: 960 pixels across and 1080 − 216 = 864 pixels up from the bottom edge.
    private static readonly Vector2 OnButton = new(960f, 864f);
    /// <summary>
    /// OnButton with y counted from the top, 1080 − 864 = 216: a click here would mean the y axis
    /// was not flipped.
    /// </summary>
    private static readonly Vector2 Mirrored = new(960f, 216f);
    /// <summary>
    /// Level with the button but outside it: 200 units are 400 pixels, so it spans x 760 to 1160.
    /// </summary>
    private static readonly Vector2 Beside = new(1500f, 864f);

    private static (TestEngine Engine, GameObject Screen, Func<int> Clicks) Build()
    {
        var t = new TestEngine();
        t.Input.ScreenWidth = 1920;
        t.Input.ScreenHeight = 1080;
        var clicks = 0;
        GameObject? screen = null;
        t.Load(scene =>
        {
            screen = scene.CreateObject("MenuScreen");
            var buttonObject = scene.CreateObject("PlayButton", screen);
            var button = buttonObject.AddComponent<Button>();
            button.Anchor = new Vector2(0.5f, 0.2f);
            button.Size = new Vector2(200f, 50f);
            // Bound by the owner when it starts, as the game's screens do.
            scene.Recorder("Controller", []).OnStart = _ => button.AddClickHandler(() => clicks++);
        });
        t.Step();
        // The counter goes out as a function because the handler changes it after Build has
        // returned; a plain int would stay 0.
        return (t, screen!, () => clicks);
    }

    /// <summary>
    /// Down and up need a step each, or the engine would see only the released state. The three
    /// extra steps give an unwanted second click time to show.
    /// </summary>
    private static void Press(TestEngine t, Vector2 down, Vector2 up)
    {
        t.Input.Pointer = down;
        t.Input.PointerDown = true;
        t.Step();
        t.Input.Pointer = up;
        t.Input.PointerDown = false;
        t.Step();
        t.Step(3);
    }

    [Fact]
    public void Down_and_up_over_a_button_clicks_it_once()
    {
        var (t, _, clicks) = Build();
        using (t)
        {
            Press(t, OnButton, OnButton);

            Assert.Equal(1, clicks());
        }
    }

    [Theory]
    [InlineData("up elsewhere")]
    [InlineData("down elsewhere")]
    [InlineData("y measured from the top")]
    [InlineData("screen hidden")]
    public void A_button_is_not_clicked(string why)
    {
        var (t, screen, clicks) = Build();
        using (t)
        {
            switch (why)
            {
                case "up elsewhere":
                    Press(t, OnButton, Beside);
                    break;
                case "down elsewhere":
                    Press(t, Beside, OnButton);
                    break;
                case "y measured from the top":
                    Press(t, Mirrored, Mirrored);
                    break;
                case "screen hidden":
                    // Hides the parent only; the button itself is left active.
                    screen.SetActive(false);
                    Press(t, OnButton, OnButton);
                    break;
            }

            Assert.Equal(0, clicks());
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (t, screen, clicks) = Build();
        using (t)
        {
            var button = screen.Children[0].GetComponent<Button>()!;
            var laterRan = false;
            // Sits between Build's counter and the later handler, so both sides of the failure are
            // checked.
            button.AddClickHandler(() => throw new InvalidOperationException("handler broke"));
            button.AddClickHandler(() => laterRan = true);

            Press(t, OnButton, OnButton);

            Assert.Equal(1, clicks());
            Assert.True(laterRan);
            Assert.Contains(t.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
        }
    }
}
