using Quillmoor.Game.Run;
using Quillmoor.Game.Storage;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>
/// Tells a new player the run's controls on the running display until the first jump; after that jump it
/// is never shown again (kept under a plain stored key).
/// </summary>
public sealed class RunHint : Behaviour
{

    public const string KeysText = "Jump: W, Space or ↑ (or click the upper right)\nShrink: S or ↓ (lower right)   Slow down: A or ← (left half)";

    public const string GamepadText = "\nGamepad: A jumps, B shrinks, X slows down, Start pauses";

    // Made once: the label is set every frame it shows.
    private const string KeysAndGamepadText = KeysText + GamepadText;

    public UIController? UI;
    public Label? HintLabel;
    private PlayerControllerScript? control;
    private bool seen;

    protected override void Start()
    {
        seen = Engine.Prefs.GetString(StoredKeys.RunHintSeen) == "true";
        control = UI?.PlayerObject?.GetComponent<PlayerControllerScript>();
        HintLabel?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (HintLabel is null)
        {
            return;
        }

        if (!seen && control is { IsJumping: true })
        {
            seen = true;
            Engine.Prefs.SetString(StoredKeys.RunHintSeen, "true");
        }

        var show = !seen && UI is { Screen: GameScreen.Running } && !Engine.IsPaused;
        HintLabel.GameObject.SetActive(show);
        if (show)
        {
            HintLabel.Text = Input.GamepadConnected ? KeysAndGamepadText : KeysText;
        }
    }
}
