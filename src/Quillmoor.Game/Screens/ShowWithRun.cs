using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Screens;

/// <summary>Shows its target while a run is on the screen (running, dead or resurrecting) and hides it on the menu and the sign-up.</summary>
public sealed class ShowWithRun : Behaviour
{
    public UIController? UI;
    public GameObject? Target;

    protected override void Update()
    {
        if (UI != null && Target != null)
        {
            Target.SetActive(UI.Screen is GameScreen.Running or GameScreen.Dead or GameScreen.Resurrecting);
        }
    }
}
