using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;

namespace Quillmoor.Game.Tests.Automation;

/// <summary>The autopilot's answers around the run: the consent question, and the shop after a death.</summary>
public sealed class ScreenPilotShopTests
{
    [Fact]
    public void The_autopilot_answers_the_consent_question_with_its_buttons_and_plays_on()
    {
        using var game = new GameTestEngine(settings: s => s.With(GameSettings.Autopilot, "true"));
        game.LoadGameplay();
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);

        Assert.True(game.Engine.RunUntil(() => game.Engine.Scenes.ActiveSceneName == GameplayScene.Name, 200));
        Assert.Equal("false", game.Engine.Prefs.GetString(StoredKeys.HasConsent));
        Assert.True(game.Engine.RunUntil(() => game.Screens.Screen == GameScreen.Running, 200));
    }

    [Fact]
    public void After_its_first_death_the_autopilot_buys_what_its_coins_pay_for_and_runs_again()
    {
        using var game = new GameTestEngine(settings: s => s.With(GameSettings.Autopilot, "true"));
        game.LoadGameplay();
        game.Store(("Coins", "100"));
        // The leaderboard's visit after the same death has tests of its own.
        game.Scene.FindComponent<Quillmoor.Game.Automation.ScreenPilot>()!.LeaderboardEvery = 0;
        Assert.True(game.Engine.RunUntil(() => game.Screens.Screen == GameScreen.Running, 200));
        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

        Assert.True(game.Engine.RunUntil(() => game.Engine.Scenes.ActiveSceneName == ShopScene.Name, 400));
        Assert.True(game.Engine.RunUntil(() => game.Engine.Scenes.ActiveSceneName == GameplayScene.Name, 400));

        // 25 for stamina, 25 for the stamina potion, then 50 for stamina again: every coin spent, cheapest first.
        Assert.Equal("0", game.Stored("Coins"));
        Assert.Equal("170", game.Stored("MaxStamina"));
        Assert.Equal("11", game.Stored("StaminaDurationSec"));
        Assert.Equal("10", game.Stored("StaminaRegenSec"));
        Assert.True(game.Engine.RunUntil(() => game.Screens.Screen == GameScreen.Running, 200));
        Assert.Equal(170f, game.Stats.MaxStamina);
    }
}
