using System.Numerics;
using Quillmoor.Game.Automation;
using Quillmoor.Game.Screens;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The shop: the four upgrades in rows (level, price with a coin, buy), the coin count, the error line,
/// the free-coins video or the wait for it, and the way back. The panel keeps clear of the bottom strip,
/// where a banner advert shows on the phones.
/// </summary>
public static class ShopScene
{
    public const string Name = "ShopScene";

    // Laid out for the narrowest canvas (640 units): a card 620 wide in the middle of any window.
    private const float RowX = -290f;
    private const float CostX = 92f;
    private const float BuyX = 255f;

    public static void Build(Scene scene)
    {
        var art = GameplayAssets.Instance;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject("Shop");
        GameplayScene.AddAudio(root, art);
        Tint(scene, "BackgroundTint", root);
        Panel(scene, root, Centre, new Vector2(0f, -15f), new Vector2(620f, 450f));
        Text(scene, "TitleText", root, "Shop", Centre, new Vector2(-150f, -190f), new Vector2(280f, 52f), 40f, TextAlign.Left, TitleColor);
        Text(scene, "ShopHint", root, "Upgrades last for every run to come.", Centre, new Vector2(-125f, -152f), new Vector2(330f, 26f), 16f, TextAlign.Left, QuietColor);

        var coinIcon = Picture(scene, "CoinIcon", root, art.CoinIcon, Centre, new Vector2(160f, -182f), new Vector2(40f, 40f));
        coinIcon.Pivot = new Vector2(0f, 0.5f);
        var shop = new Shop
        {
            CoinLabel = Text(scene, "CoinLabel", root, ": 0", Centre, new Vector2(204f, -182f), new Vector2(100f, 44f), 32f, TextAlign.Left, shadow: true),
        };
        shop.CoinLabel.Pivot = new Vector2(0f, 0.5f);

        (shop.MaxStaminaText, shop.MaxStaminaCostText, shop.MaxStaminaButton) = Row(scene, root, art, "MaxStamina", -104f);
        (shop.StaminaRegenText, shop.StaminaRegenCostText, shop.StaminaRegenButton) = Row(scene, root, art, "StaminaRegen", -44f);
        (shop.StaminaPotionText, shop.StaminaPotionCostText, shop.StaminaPotionButton) = Row(scene, root, art, "StaminaPotion", 16f);
        (shop.RagePotionText, shop.RagePotionCostText, shop.RagePotionButton) = Row(scene, root, art, "RagePotion", 76f);

        shop.ErrorLabel = Text(scene, "ErrorLabel", root, string.Empty, Centre, new Vector2(0f, 126f), new Vector2(580f, 34f), 18f, color: WarningColor);
        shop.BackButton = Button(scene, "BackButton", root, "Back", Centre, new Vector2(-200f, 176f), new Vector2(160f, 50f), 26f);
        shop.BackButton.IsCancel = true;
        shop.FreeCoinsButton = Button(scene, "FreeCoinsButton", root, "Free coins: watch a video", Centre, new Vector2(105f, 176f), new Vector2(380f, 50f), 22f, ButtonStyle.Advert);
        shop.WaitToWatchAdText = Text(scene, "WaitToWatchAdText", root, string.Empty, Centre, new Vector2(95f, 176f), new Vector2(400f, 50f), 17f, TextAlign.Right, QuietColor);
        shop.WaitToWatchAdText.GameObject.SetActive(false);
        root.AddComponent(new SoundToggle());
        root.AddComponent(shop);
        root.AddComponent(new BannerAds());

        if (GameSettings.AutopilotOn(Engine.Current.Settings))
        {
            scene.CreateObject("ScreenPilot").AddComponent(new ScreenPilot { Shop = shop });
        }
    }

    /// <summary>One upgrade: its level on the left, then a coin and its price, then its buy button.</summary>
    private static (Label Level, Label Cost, Button Buy) Row(Scene scene, GameObject root, GameplayAssets art, string name, float y)
    {
        var level = Text(scene, name + "Text", root, string.Empty, Centre, new Vector2(RowX, y), new Vector2(CostX - 40f - RowX, 44f), 20f, TextAlign.Left);
        level.Pivot = new Vector2(0f, 0.5f);
        var buy = Button(scene, name + "Button", root, "Buy", Centre, new Vector2(BuyX, y), new Vector2(100f, 44f), 22f, ButtonStyle.Primary);
        // The coin belongs to the price: it goes with the buy button once the upgrade is at its maximum.
        var coin = Picture(scene, name + "CostIcon", buy.GameObject, art.CoinIcon, Centre, new Vector2(CostX - 32f, y), new Vector2(28f, 28f));
        coin.Pivot = new Vector2(0f, 0.5f);
        var cost = Text(scene, name + "CostText", root, string.Empty, Centre, new Vector2(CostX, y), new Vector2(BuyX - 50f - CostX, 44f), 20f, TextAlign.Left);
        cost.Pivot = new Vector2(0f, 0.5f);
        return (level, cost, buy);
    }
}
