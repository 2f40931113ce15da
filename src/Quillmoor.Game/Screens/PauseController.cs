using Quillmoor.Platform.Input;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>
/// Pauses the run on Escape, P or the gamepad's start button, and when the window loses its focus or is
/// minimised: game time, physics, sequences and the sounds playing stand still under a small overlay
/// (resume, sound on or off, back to the menu), and go on exactly where they were on resume. Only a run
/// on the screen pauses: the menus, the sign-up and the adverts are left as they are.
/// </summary>
public sealed class PauseController : Behaviour
{
    public UIController? UI;
    public GameObject? PauseScreen;
    public Button? ResumeButton;
    public Button? MenuButton;

    /// <summary>Losing the window's focus pauses the run (off for the autopilot, which plays unwatched).</summary>
    public bool PauseOnFocusLoss = true;

    private bool hadFocus = true;
    private long resumedInFrame = -1;

    public bool IsPaused { get; private set; }

    protected override void Start()
    {
        ResumeButton?.AddClickHandler(Resume);
        MenuButton?.AddClickHandler(BackToMenu);
        PauseScreen?.SetActive(false);
    }

    protected override void Update()
    {
        var toggle = Input.WasKeyPressed(Key.Escape) || Input.WasKeyPressed(Key.P) || Input.WasKeyPressed(Key.GamepadStart);
        var lostFocus = hadFocus && !Input.HasFocus;
        hadFocus = Input.HasFocus;
        if (IsPaused)
        {
            // Escape reaches the overlay's cancel button (resume) through the widgets; P and start are ours.
            if (Input.WasKeyPressed(Key.P) || Input.WasKeyPressed(Key.GamepadStart))
            {
                Resume();
            }

            return;
        }

        // The Escape that resumed through the overlay's button this frame does not pause again.
        if (resumedInFrame == Time.FrameCount)
        {
            return;
        }

        if (UI is { Screen: GameScreen.Running } && (toggle || (lostFocus && PauseOnFocusLoss)))
        {
            Pause();
        }
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
        {
            Engine.IsPaused = false;
        }
    }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        Engine.IsPaused = true;
        PauseScreen?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Engine.IsPaused = false;
        PauseScreen?.SetActive(false);
        resumedInFrame = Time.FrameCount;
    }

    /// <summary>Ends the run for the menu, as the death screen's respawn does.</summary>
    public void BackToMenu()
    {
        Resume();
        UI?.RespawnButtonClick();
    }
}
