using Quillmoor.Game.Scenes;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>The credits scene: its text is scene content; the back button returns without a sound.</summary>
public sealed class Credits : Behaviour
{
    public Button? BackButton;

    protected override void Start() => BackButton?.AddClickHandler(BackButtonClick);

    public void BackButtonClick() => Scenes.LoadScene(GameplayScene.Name);
}
