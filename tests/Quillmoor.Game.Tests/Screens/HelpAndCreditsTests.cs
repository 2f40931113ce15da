/*
 * Drives the help and credits scenes through clicks in a GameTestEngine and checks the text they
 * show and the screen that back leads to. Both tests start the gameplay scene first, since its
 * screen state is what they read after returning. Help is reached through its menu button, credits
 * by loading the scene directly.
 */
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.Screens;

public sealed class HelpAndCreditsTests
{
    [Fact]
    public void The_potion_page_opens_once_in_place_and_back_leads_to_the_menu()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Click(game.Scene.Find("HELPMEButton")!.GetComponent<Button>()!);
        Assert.Equal(HelpScene.Name, game.Engine.Scenes.ActiveSceneName);
        var help = game.Scene.FindComponent<HelpScript>()!;
        Assert.Equal(HelpScene.FirstPageTitle, help.TitleText!.Text);
        Assert.Contains("Shrink", help.HelpText!.Text, StringComparison.Ordinal);

        Assert.True(game.Click(help.PotionButton!));

        Assert.Equal("Potions?", help.TitleText.Text);
        // The exact length pins the blank lines and spacing too, which the two partial checks
        // below cover only in places.
        Assert.Equal(278, help.HelpText.Text.Length);
        Assert.Equal(HelpScript.PotionText, help.HelpText.Text);
        Assert.StartsWith("Why must I explain everything?\n\nOkay, so,", help.HelpText.Text, StringComparison.Ordinal);
        Assert.Contains("unlimited stamina for a short time.\n\n\nIt's that simple.", help.HelpText.Text, StringComparison.Ordinal);
        // With the button gone from the scene, the page can't be opened a second time.
        Assert.Null(game.Scene.Find("PotionButton"));

        Assert.True(game.Click(help.BackButton!));
        game.Engine.Frame(0f);
        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(GameScreen.Menu, game.Screens.Screen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Credits_name_the_libraries_and_back_opens_the_gameplay_scene_as_after_any_load(bool signedUp)
    {
        using var game = new GameTestEngine();
        game.StartGameplay(signedUp);
        // Loading the scene directly skips the menu, so the case without a sign-up can reach the
        // credits too.
        game.Engine.Scenes.LoadNow(CreditsScene.Name);
        game.Engine.Frame(0f);
        var text = game.Scene.Find("CreditsText")!.GetComponent<Label>()!.Text;
        foreach (var library in new[] { "Raylib-cs", "Aether.Physics2D", "Npgsql", "SQLite", "zlib", "MIT" })
        {
            Assert.Contains(library, text, StringComparison.Ordinal);
        }

        game.Click(game.Scene.FindComponent<Credits>()!.BackButton!);
        game.Engine.Frame(0f);

        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
        // The screen after back depends on the sign-up alone, not on the scene the player came
        // from.
        Assert.Equal(signedUp ? GameScreen.Menu : GameScreen.SignUp, game.Screens.Screen);
    }
}
