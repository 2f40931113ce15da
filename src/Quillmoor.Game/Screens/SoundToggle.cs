using Quillmoor.Game.Storage;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>
/// Sound on or off for the whole game: M or its buttons toggle it, and the choice is kept in the prefs
/// store under its own plain key, so it holds in every scene and at the next start.
/// </summary>
public sealed class SoundToggle : Behaviour
{

    public List<Button> Buttons = [];

    protected override void Start()
    {
        Engine.Sounds.Muted = Engine.Prefs.GetString(StoredKeys.Muted) == "true";
        foreach (var b in Buttons)
        {
            b.AddClickHandler(Toggle);
        }

        ShowState();
    }

    protected override void Update()
    {
        if (Input.WasKeyPressed(Key.M) && !TypingSomewhere())
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        var muted = !Engine.Sounds.Muted;
        Engine.Sounds.Muted = muted;
        Engine.Prefs.SetString(StoredKeys.Muted, muted ? "true" : "false");
        try
        {
            Engine.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The sound choice cannot be saved; it lasts for this session ({e.Message})");
        }

        ShowState();
    }

    private void ShowState()
    {
        var text = Engine.Sounds.Muted ? "Sound: off (M)" : "Sound: on (M)";
        foreach (var b in Buttons)
        {
            b.Text = text;
        }
    }

    // An "m" typed into the name field is a letter of the name.
    private bool TypingSomewhere()
    {
        foreach (var w in GameObject.Scene.Widgets)
        {
            if (w is TextInput { IsFocused: true, IsVisible: true })
            {
                return true;
            }
        }

        return false;
    }
}
