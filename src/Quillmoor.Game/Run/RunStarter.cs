using Quillmoor.Platform.Input;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// Starts the run at the first held key, click or touch, with the music. Stands in for the menu's play
/// button until the gameplay screens exist.
/// </summary>
public sealed class RunStarter : Behaviour
{
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
    public PlayerControllerScript? PlayerControl;
    private AudioHandler? audHandle;
    private bool started;

    protected override void Start() => audHandle = GetComponent<AudioHandler>();

    protected override void Update()
    {
        if (started || PlayerControl is null)
        {
            return;
        }

        // Held rather than pressed: an automation that holds a key for one frame must be seen whatever
        // the order in which the frame's components run.
        if (Input.PointerDown || Input.Touches.Count > 0 || Array.Exists(Keys, Input.IsKeyDown))
        {
            started = true;
            audHandle?.PlayMainSoundOnLoop();
            PlayerControl.StartGame();
        }
    }
}
