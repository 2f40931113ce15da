using System.Globalization;
using Quillmoor.Game.Screens;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Automation;

/// <summary>
/// Answers the gameplay scene's screens for the autopilot, as a player with a mouse would: on a fresh
/// profile it types a generated name into the sign-up field and presses sign-up (again every
/// <see cref="SignupRetrySeconds"/> while the server cannot be reached, with a new name after a refusal),
/// presses play on the menu, respawn on the death screen and the continue prompt. Every press is a real
/// click through the input layer: the pointer goes down on the widget in one frame and up in the next.
/// </summary>
public sealed class ScreenPilot : Behaviour
{
    public UIController? UI;

    /// <summary>Game seconds between two sign-up attempts while no answer lets the player in.</summary>
    public float SignupRetrySeconds = 3f;

    /// <summary>Game seconds a screen is looked at before its button is pressed.</summary>
    public float ReactionSeconds = 0.4f;

    private readonly Queue<Action> script = new();
    private GameScreen seen = (GameScreen)(-1);
    private double seenSince;
    private double nextSignup;
    private string lastError = string.Empty;

    /// <summary>Clicks made so far in this scene.</summary>
    public int Clicks { get; private set; }

    protected override void Update()
    {
        if (script.Count > 0)
        {
            script.Dequeue()();
            return;
        }

        if (UI is null)
        {
            return;
        }

        var now = Time.Time;
        if (UI.Screen != seen)
        {
            seen = UI.Screen;
            seenSince = now;
        }

        if (now - seenSince < ReactionSeconds)
        {
            return;
        }

        switch (UI.Screen)
        {
            case GameScreen.SignUp:
                SignUp(now);
                break;
            case GameScreen.Menu:
                Click(UI.PlayButton);
                break;
            case GameScreen.Dead:
                Click(UI.RespawnButton);
                break;
            case GameScreen.Resurrecting:
                Click(UI.ClickToContinueBtn);
                break;
        }
    }

    protected override void OnDestroy() => Input.ReleaseVirtualPointer();

    private void SignUp(double now)
    {
        if (UI!.SignupUnderWay || now < nextSignup || UI.UsernameInput is not { } field || UI.SignupButton is not { } button)
        {
            return;
        }

        nextSignup = now + SignupRetrySeconds;
        var error = UI.ErrorLabel?.Text ?? string.Empty;
        // A refusal names a fault of the name (taken, too long): the next try types another one.
        var refused = error.Length > 0 && error != UIController.ServerUnreachableText && error != lastError;
        lastError = error;
        if (field.Text.Length == 0 || refused)
        {
            Click(field);
            script.Enqueue(() => Input.TypeVirtual(new string('\b', field.Text.Length) + NewName()));
            // The text reaches the field in the next frame; the button's press must not take the focus first.
            script.Enqueue(static () => { });
        }

        Click(button);
    }

    private string NewName() => "Pilot" + Engine.Random.SecureInt(1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>Queues a click on <paramref name="widget"/>: down, up, then the pointer handed back.</summary>
    private void Click(Widget? widget)
    {
        if (widget is null || !widget.IsVisible)
        {
            return;
        }

        script.Enqueue(() => Input.PointVirtual(UiSystem.CentreInPixels(widget, Input.ScreenWidth, Input.ScreenHeight), down: true));
        script.Enqueue(() => Input.PointVirtual(UiSystem.CentreInPixels(widget, Input.ScreenWidth, Input.ScreenHeight), down: false));
        script.Enqueue(() =>
        {
            Input.ReleaseVirtualPointer();
            Clicks++;
        });
    }
}
