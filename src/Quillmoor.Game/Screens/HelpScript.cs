/*
 * Runs the help scene's two buttons. Start finds the click sound and attaches the handlers, so the
 * scene's builder must have set the button fields by then. Back loads the gameplay scene; the
 * potion button rewrites the title and body in place and removes itself, so the first page returns
 * only with a newly built scene.
 */
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>The help scene: its first page is scene content; the potion page is opened in place, once per visit.</summary>
public sealed class HelpScript : Behaviour
{
    public const string PotionTitle = "Potions?";

    public const string PotionText =
        "Why must I explain everything?\n\n"
        + "Okay, so, there are 2 different potions. A blue and a green one.\n\n"
        + "The blue AKA \"Ragepotion\" will make you big and unable to die for a short time.\n\n"
        + "The green AKA \"Staminapotion\" will give you unlimited stamina for a short time.\n\n\n"
        + "It's that simple.";

    public Label? TitleText;
    public Label? HelpText;
    public Button? BackButton;
    public Button? PotionButton;
    /// <summary>
    /// Stays null when the object has no AudioHandler; the buttons then work silently.
    /// </summary>
    private AudioHandler? audHandle;

    protected override void Start()
    {
        // Looks on this script's own object, so it has to sit on the root that carries the scene's
        // audio.
        audHandle = GetComponent<AudioHandler>();
        BackButton?.AddClickHandler(BackButtonClick);
        PotionButton?.AddClickHandler(InitiatePotionView);
    }

    public void BackButtonClick()
    {
        audHandle?.PlayClickClip();
        Scenes.LoadScene(GameplayScene.Name);
    }

    public void InitiatePotionView()
    {
        audHandle?.PlayClickClip();
        if (PotionButton != null)
        {
            // Removes the whole object, since the potion page has nothing further to open.
            Destroy(PotionButton.GameObject);
        }

        if (TitleText != null)
        {
            TitleText.Text = PotionTitle;
        }

        if (HelpText != null)
        {
            HelpText.Text = PotionText;
        }
    }
}
