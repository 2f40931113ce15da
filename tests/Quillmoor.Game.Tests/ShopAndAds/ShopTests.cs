/*
 * Checks the four upgrades of the shop: the levels and prices shown, what a purchase does to coins
 * and store, and what happens at the last level, with unreadable values or when saving fails.
 * Tests follow one order: open the shop, write values with Store, open it again so that it loads
 * them, then click. Label and Buy find the widgets by names built from the upgrade's name, such as
 * MaxStaminaCostText and MaxStaminaButton. The last tests follow the ways in and out of the shop
 * and carry a purchase into the next run.
 */
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.ShopAndAds;

/// <summary>The upgrade shop as the player sees it, driven through clicks on its real buttons.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The first value is the prefix of the widget names, not always the key in the store:
    /// StaminaRegen, for one, is stored as StaminaRegenSec.
    /// </summary>
    [Theory]
    [InlineData("MaxStamina", "Max Stamina: 150", ": 25")]
    [InlineData("StaminaRegen", "Stamina Regeneration/S: 10", ": 50")]
    [InlineData("StaminaPotion", "Stamina Potion Duration: 10s", ": 25")]
    [InlineData("RagePotion", "Rage Potion Duration: 5s", ": 50")]
    public void A_first_visit_shows_the_first_run_levels_and_prices(string upgrade, string level, string cost)
    {
        using var game = new GameTestEngine();
        game.OpenShop();

        Assert.Equal(level, Label(game, upgrade + "Text").Text);
        Assert.Equal(cost, Label(game, upgrade + "CostText").Text);
        Assert.True(Buy(game, upgrade).IsVisible);
        Assert.Equal(": 0", game.Shop.CoinLabel!.Text);
        Assert.Equal(string.Empty, game.Shop.ErrorLabel!.Text);
    }

    /// <summary>
    /// The price grows by its first amount with each level bought. MaxStamina costs 25 at 150 and 2
    /// x 25 = 50 at 160; StaminaRegen costs 50, then 100.
    /// </summary>
    [Theory]
    [InlineData("MaxStamina", "MaxStamina", 25, "160", "Max Stamina: 160", ": 50")]
    [InlineData("StaminaRegen", "StaminaRegenSec", 50, "11", "Stamina Regeneration/S: 11", ": 100")]
    [InlineData("StaminaPotion", "StaminaDurationSec", 25, "11", "Stamina Potion Duration: 11s", ": 50")]
    [InlineData("RagePotion", "RageModeDurationSec", 50, "6", "Rage Potion Duration: 6s", ": 100")]
    public void Exactly_the_price_buys_the_upgrade_stores_it_and_leaves_no_coins(string upgrade, string key, int price, string stored, string level, string nextCost)
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        // Having just the price is enough, so the check for coins must allow equality.
        game.Store(("Coins", price.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        game.OpenShop();
        var audio = game.Shop.GetComponent<AudioHandler>()!;

        Assert.True(game.Click(Buy(game, upgrade)));

        Assert.Equal("0", game.Stored("Coins"));
        Assert.Equal(stored, game.Stored(key));
        Assert.Equal(": 0", game.Shop.CoinLabel!.Text);
        Assert.Equal(level, Label(game, upgrade + "Text").Text);
        Assert.Equal(nextCost, Label(game, upgrade + "CostText").Text);
        Assert.Equal(string.Empty, game.Shop.ErrorLabel!.Text);
        Assert.Contains(audio.SoundSources, s => s.Clip == audio.UpgradeClip);
    }

    [Fact]
    public void One_coin_too_few_leaves_the_store_as_it_was_and_the_error_stays_after_a_later_success()
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        game.Store(("Coins", "49"));
        // The whole file is kept as text, so the later comparison catches any change to the store
        // and not only one in the coins or the level.
        var before = File.ReadAllText(game.Engine.Prefs.FilePath);
        var shop = game.OpenShop();
        var audio = shop.GetComponent<AudioHandler>()!;

        Assert.True(game.Click(Buy(game, "StaminaRegen")));

        Assert.Equal(Shop.NotEnoughCoinsText, shop.ErrorLabel!.Text);
        // A refused purchase sets the same clip as a successful one.
        Assert.Contains(audio.SoundSources, s => s.Clip == audio.UpgradeClip);
        Assert.Equal("49", game.Stored("Coins"));
        Assert.Equal("10", game.Stored("StaminaRegenSec"));
        Assert.Equal(before, File.ReadAllText(game.Engine.Prefs.FilePath));
        Assert.Equal(": 49", shop.CoinLabel!.Text);

        // The 49 coins that were one short of 50 do cover 25 here, which leaves 24. The message of
        // the refused purchase is not cleared by this success.
        Assert.True(game.Click(Buy(game, "MaxStamina")));
        Assert.Equal("24", game.Stored("Coins"));
        Assert.Equal("160", game.Stored("MaxStamina"));
        Assert.Equal(Shop.NotEnoughCoinsText, shop.ErrorLabel.Text);
    }

    /// <summary>
    /// The same price rule at the far end: from 150 in steps of 10, 240 to 250 is the tenth
    /// purchase, 10 x 25 = 250. The potions end after five, so StaminaPotion's last one costs 5 x
    /// 25 = 125.
    /// </summary>
    [Theory]
    [InlineData("MaxStamina", "MaxStamina", "240", 250, "250", "Max Stamina: 250")]
    [InlineData("StaminaRegen", "StaminaRegenSec", "19", 500, "20", "Stamina Regeneration/S: 20")]
    [InlineData("StaminaPotion", "StaminaDurationSec", "14", 125, "15", "Stamina Potion Duration: 15s")]
    [InlineData("RagePotion", "RageModeDurationSec", "9", 250, "10", "Rage Potion Duration: 10s")]
    public void The_last_purchase_hides_the_buy_button_and_shows_max_level(string upgrade, string key, string from, int price, string to, string level)
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        // 1,000 coins cover the dearest last step, 500, so no row can fail for want of money.
        game.Store(("Coins", "1000"), (key, from));
        game.OpenShop();
        Assert.Equal(": " + price, Label(game, upgrade + "CostText").Text);

        Assert.True(game.Click(Buy(game, upgrade)));

        Assert.Equal(to, game.Stored(key));
        Assert.Equal((1000 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("Coins"));
        Assert.Equal(level, Label(game, upgrade + "Text").Text);
        Assert.Equal(Shop.MaxLevelText, Label(game, upgrade + "CostText").Text);
        Assert.False(Buy(game, upgrade).IsVisible);
        // The coin beside the price goes with it.
        Assert.False(game.Scene.Find(upgrade + "CostIcon")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_visit_shows_the_store_as_it_is_now_including_coins_earned_since()
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        game.Store(("Coins", "30"));
        // The coins were written while the shop was open, so it still counts 0 and refuses. The
        // stored 30 must survive that, neither spent nor overwritten by the shop's older number.
        game.Click(Buy(game, "MaxStamina"));
        Assert.Equal(": 0", game.Shop.CoinLabel!.Text);
        Assert.Equal("30", game.Stored("Coins"));

        game.OpenShop();

        Assert.Equal(": 30", game.Shop.CoinLabel!.Text);
    }

    /// <summary>
    /// One unreadable value out of several is enough to close the whole shop, whichever upgrade it
    /// belongs to.
    /// </summary>
    [Theory]
    [InlineData("Coins")]
    [InlineData("MaxStamina")]
    [InlineData("RageModeDurationSec")]
    public void A_stored_value_that_cannot_be_read_sells_nothing(string broken)
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        game.Store(("Coins", "500"));
        // SetString puts the raw text in place without the encoding that Store applies, which
        // makes the value unreadable.
        game.Engine.Prefs.SetString(broken, "not-hex");
        game.Engine.Prefs.Save();
        var shop = game.OpenShop();

        Assert.False(shop.ValuesLoaded);
        Assert.Equal(Shop.CannotLoadText, shop.ErrorLabel!.Text);
        foreach (var upgrade in new[] { "MaxStamina", "StaminaRegen", "StaminaPotion", "RagePotion" })
        {
            Assert.False(Buy(game, upgrade).Interactable);
            // Clicked although disabled, to show that no path sells anything or replaces the
            // unreadable text.
            game.Click(Buy(game, upgrade));
        }

        Assert.Equal("not-hex", game.Engine.Prefs.GetString(broken));
        Assert.Equal("10", game.Stored("StaminaRegenSec"));
        // One log line for the visit, however many buttons are pressed.
        Assert.Single(game.Log.Lines, l => l.Line.Contains("sells nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_whose_save_fails_keeps_the_coins_and_the_level_together_for_the_next_save()
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        game.Store(("Coins", "30"));
        game.OpenShop();
        // The save writes a temporary file beside the store; a folder in its place makes every save fail.
        var blocker = game.Engine.Prefs.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);

        Assert.True(game.Click(Buy(game, "MaxStamina")));

        // The purchase stands in memory although its save failed: 30 - 25 = 5 coins and the level
        // at 160. Coins and level must move together, or a later save would store one without the
        // other.
        Assert.Equal(": 5", game.Shop.CoinLabel!.Text);
        Assert.Equal("Max Stamina: 160", game.Shop.MaxStaminaText!.Text);
        Assert.Contains(game.Log.Lines, l => l.Level == Quillmoor.Platform.Logging.LogLevel.Warning && l.Line.Contains("purchase cannot be saved", StringComparison.Ordinal));
        Directory.Delete(blocker);
        // With the folder gone, an ordinary save writes out both values with no second purchase.
        game.Engine.Prefs.Save();
        // A new store reads what is on the disk, while the engine's own would answer from memory.
        var disk = new Quillmoor.Platform.Storage.PrefsStore(game.Profile, new Quillmoor.Platform.Logging.GameLog());
        Assert.NotEqual(string.Empty, disk.GetString("Coins"));
        Assert.Equal(game.Engine.Prefs.GetString("Coins"), disk.GetString("Coins"));
        Assert.Equal(game.Engine.Prefs.GetString("MaxStamina"), disk.GetString("MaxStamina"));
        Assert.Equal("5", game.Stored("Coins"));
        Assert.Equal("160", game.Stored("MaxStamina"));
    }

    [Fact]
    public void Escape_leaves_the_shop_as_its_back_button_does()
    {
        using var game = new GameTestEngine();
        game.OpenShop();

        // The key is held for one frame so that the press is seen, then released; the second frame
        // runs with the key up.
        game.Input.Hold(Quillmoor.Platform.Input.Key.Escape);
        game.Engine.Frame(0f);
        game.Input.Release(Quillmoor.Platform.Input.Key.Escape);
        game.Engine.Frame(0f);

        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Back_returns_to_the_gameplay_scene_and_the_menu_opens_the_shop()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();

        Assert.True(game.Click(game.Screens.ShopButton!));
        Assert.Equal(ShopScene.Name, game.Engine.Scenes.ActiveSceneName);
        game.Engine.Frame(0f);

        Assert.True(game.Click(game.Shop.BackButton!));
        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_next_run_after_a_purchase_uses_the_new_level()
    {
        using var game = new GameTestEngine();
        game.OpenShop();
        // 75 coins pay for exactly the two purchases below, 25 and 50, so the counter has to show
        // 0 back in the game.
        game.Store(("Coins", "75"));
        game.StartGameplay();
        game.Click(game.Screens.ShopButton!);
        game.Engine.Frame(0f);
        game.Click(Buy(game, "MaxStamina"));
        game.Click(Buy(game, "StaminaRegen"));
        game.Click(game.Shop.BackButton!);
        game.Engine.Frame(0f);

        // No run has started yet: the new levels are already in force when the scene loads, and
        // stamina begins at the new maximum of 160, not at 150.
        Assert.Equal(160f, game.Stats.MaxStamina);
        Assert.Equal(11f, game.Stats.StaminaRegenSec);
        Assert.Equal(160f, game.Stats.Stamina);
        Assert.Equal(": 0", game.Screens.CoinCounter!.Text);
        // The full bar stands for the new maximum.
        game.StartRun();
        game.Steps(10);
        Assert.True(game.Stats.Stamina <= 160f);
        // The bar's width is its original width times stamina over 160, so 80 would give half.
        // Dividing by the old 150 would draw a full bar about 7% too wide.
        Assert.Equal(game.Screens.OriginalStaminaBarScaleX * game.Stats.Stamina / 160f, game.Screens.StaminaBarObject!.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Throws with the name looked for, so a renamed widget fails here and not as a null somewhere
    /// in a test.
    /// </summary>
    private static Label Label(GameTestEngine game, string name) =>
        game.Scene.Find(name)?.GetComponent<Label>() ?? throw new InvalidOperationException($"No label {name}.");

    /// <summary>
    /// The names of the buy buttons are the upgrade's name plus Button, which these tests rely on
    /// throughout.
    /// </summary>
    private static Button Buy(GameTestEngine game, string upgrade) =>
        game.Scene.Find(upgrade + "Button")?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button {upgrade}.");
}
