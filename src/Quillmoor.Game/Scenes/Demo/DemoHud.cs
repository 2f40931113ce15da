/*
 * Shows the demo's live numbers and reloads its scene on request. Start hooks the button's click
 * once, Update rewrites the whole label from the runner, the gate and the clock, and a click
 * counts itself before asking for the scene named in SceneToReload. The fields are filled from
 * outside; a missing runner or gate reads as zeros.
 */
using System.Globalization;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>The demo's screen: a status label refreshed every frame and a button that reloads the scene.</summary>
public sealed class DemoHud : Behaviour
{
    public Label? StatusLabel;

    public Button? ReloadButton;

    public TextInput? NameInput;

    public DemoRunner? Runner;

    public DemoGate? Gate;

    public string SceneToReload = EngineDemoScene.Name;

    /// <summary>Times the reload button was clicked in this scene.</summary>
    public int Reloads { get; private set; }

    protected override void Start() => ReloadButton?.AddClickHandler(ReloadButtonClick);

    protected override void Update()
    {
        if (StatusLabel is null)
        {
            return;
        }

        var culture = CultureInfo.CurrentCulture;
        // The pattern fails for a missing input as well as for empty text, so both show "runner".
        var name = NameInput is { Text.Length: > 0 } input ? input.Text : "runner";
        StatusLabel.Text = string.Format(
            culture,
            "Engine demo · {0}\nFrame {1}   steps {2}\nSpeed {3:F1} u/s   distance {4:F0}\nTrigger hits {5}   hops {6}",
            name,
            Time.FrameCount,
            Time.FixedStepCount,
            Runner?.Speed ?? 0f,
            Runner?.Distance ?? 0f,
            Gate?.Hits ?? 0,
            Runner?.Hops ?? 0);
    }

    public void ReloadButtonClick()
    {
        Reloads++;
        Scenes.LoadScene(SceneToReload);
    }
}
