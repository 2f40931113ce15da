using System.Globalization;
using System.Runtime.CompilerServices;
using Quillmoor.Game.Run;
using Quillmoor.Game.Screens;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Automation;

/// <summary>
/// Answers the gameplay scene's screens for the autopilot, as a player with a mouse would: on a fresh
/// profile it types a generated name into the sign-up field and presses sign-up (again every
/// <see cref="SignupRetrySeconds"/> while the server cannot be reached, with a new name after a refusal),
/// presses play on the menu, respawn on the death screen and the continue prompt. After every
/// <see cref="LeaderboardEvery"/>-th death (the first, then every so many) it visits the leaderboard from
/// the menu: it pages forward and back, switches to the friends and back to the global board and returns.
/// It answers the consent question of the first start (<see cref="Consent"/>), and after the first death
/// and every <see cref="ShopEveryDeaths"/>-th after it, back on the menu (after any leaderboard visit), it
/// goes to the shop (<see cref="Shop"/>) and buys what it can afford. Every press is a real click through
/// the input layer: the pointer goes down on the widget in one frame and up in the next. While an advert
/// covers the window it waits.
/// </summary>
public sealed class ScreenPilot : Behaviour
{
    public UIController? UI;

    /// <summary>Set in the leaderboard scene: the board the pilot browses there.</summary>
    public LeaderboardControllerScript? Board;

    /// <summary>Deaths between two leaderboard visits; 0 for none.</summary>
    public int LeaderboardEvery = 3;

    /// <summary>The consent question, when the pilot sits in the consent scene.</summary>
    public GetConsentScript? Consent;

    /// <summary>The shop, when the pilot sits in the shop scene.</summary>
    public Shop? Shop;

    /// <summary>The menu after the first death, and after every this many more, leads to the shop.</summary>
    public int ShopEveryDeaths = 3;

    // Across scene loads of one engine: the deaths already answered with a shop visit or a run.
    private static readonly ConditionalWeakTable<Engine, DeathsSeen> Seen = new();

    /// <summary>Game seconds between two sign-up attempts while no answer lets the player in.</summary>
    public float SignupRetrySeconds = 3f;

    /// <summary>Game seconds a screen is looked at before its button is pressed.</summary>
    public float ReactionSeconds = 0.4f;

    private readonly Queue<Action> script = new();
    private GameScreen seen = (GameScreen)(-1);
    private double seenSince;
    private double nextSignup;
    private string lastError = string.Empty;
    private double nextLook = double.NaN;

    /// <summary>Clicks made so far in this scene.</summary>
    public int Clicks { get; private set; }

    /// <summary>Upgrades bought so far in this scene.</summary>
    public int Purchases { get; private set; }

    protected override void Update()
    {
        if (script.Count > 0)
        {
            script.Dequeue()();
            return;
        }

        // The advert takes every click until it ends.
        if (Engine.Ads.CoversScreen)
        {
            return;
        }

        if (Board != null)
        {
            BrowseLeaderboard(Time.Time);
            return;
        }

        if (Consent != null)
        {
            AnswerConsent();
            return;
        }

        if (Shop != null)
        {
            VisitShop();
            return;
        }

        if (UI is null)
        {
            return;
        }

        var now = Time.Time;
        if (UI.Screen != seen)
        {
            seen = UI.Screen;
            seenSince = now;
        }

        if (now - seenSince < ReactionSeconds)
        {
            return;
        }

        switch (UI.Screen)
        {
            case GameScreen.SignUp:
                SignUp(now);
                break;
            case GameScreen.Menu:
                Click(TakeLeaderboardVisit() ? UI.LeaderboardButton : ShouldVisitShop() ? UI.ShopButton : UI.PlayButton);
                break;
            case GameScreen.Dead:
                PlanLeaderboardVisit();
                Click(UI.RespawnButton);
                break;
            case GameScreen.Resurrecting:
                Click(UI.ClickToContinueBtn);
                break;
        }
    }

    protected override void OnDestroy() => Input.ReleaseVirtualPointer();

    private void SignUp(double now)
    {
        if (UI!.SignupUnderWay || now < nextSignup || UI.UsernameInput is not { } field || UI.SignupButton is not { } button)
        {
            return;
        }

        nextSignup = now + SignupRetrySeconds;
        var error = UI.ErrorLabel?.Text ?? string.Empty;
        // A refusal names a fault of the name (taken, too long): the next try types another one.
        var refused = error.Length > 0 && error != UIController.ServerUnreachableText && error != lastError;
        lastError = error;
        if (field.Text.Length == 0 || refused)
        {
            Click(field);
            script.Enqueue(() => Input.TypeVirtual(new string('\b', field.Text.Length) + NewName()));
            // The text reaches the field in the next frame; the button's press must not take the focus first.
            script.Enqueue(static () => { });
        }

        Click(button);
    }

    /// <summary>Answers the consent question with no, as someone who wants no data used would.</summary>
    private void AnswerConsent()
    {
        if (Consent!.Answered || !LookedLongEnough())
        {
            return;
        }

        Click(Consent.NoButton);
    }

    /// <summary>Buys the cheapest upgrade the coins pay for, one at a time, then goes back.</summary>
    private void VisitShop()
    {
        if (!LookedLongEnough())
        {
            return;
        }

        var shop = Shop!;
        Button? cheapest = null;
        var best = int.MaxValue;
        if (shop.ValuesLoaded)
        {
            foreach (var (button, price) in new[]
            {
                (shop.MaxStaminaButton, shop.UpgradeStaminaCost),
                (shop.StaminaRegenButton, shop.UpgradeStaminaRegenCost),
                (shop.StaminaPotionButton, shop.UpgradeStaminaPotionCost),
                (shop.RagePotionButton, shop.UpgradeRagePotionCost),
            })
            {
                if (button is { IsVisible: true, Interactable: true } && price <= shop.Coins && price < best)
                {
                    (cheapest, best) = (button, price);
                }
            }
        }

        Click(cheapest ?? shop.BackButton);
        Purchases += cheapest is null ? 0 : 1;
    }

    /// <summary>The first death, and every <see cref="ShopEveryDeaths"/>th after it, is followed by a shop visit.</summary>
    private bool ShouldVisitShop()
    {
        // The deaths this pilot has answered on the death screen, across the scene loads of its engine.
        var deaths = Plans.GetValue(Engine, static _ => new LeaderboardPlan()).Deaths;
        var seen = Seen.GetValue(Engine, static _ => new DeathsSeen());
        if (deaths <= seen.Count)
        {
            return false;
        }

        seen.Count = deaths;
        return ShopEveryDeaths > 0 && (deaths - 1) % ShopEveryDeaths == 0;
    }

    // One decision per ReactionSeconds, each after the clicks before it are done.
    private bool LookedLongEnough()
    {
        var now = Time.Time;
        if (double.IsNaN(nextLook))
        {
            nextLook = now + ReactionSeconds;
        }

        if (now < nextLook)
        {
            return false;
        }

        nextLook = now + ReactionSeconds;
        return true;
    }

    private string NewName() => "Pilot" + Engine.Random.SecureInt(1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>Queues a click on <paramref name="widget"/>: down, up, then the pointer handed back.</summary>
    private void Click(Widget? widget)
    {
        if (widget is null || !widget.IsVisible)
        {
            return;
        }

        script.Enqueue(() => Input.PointVirtual(UiSystem.CentreInPixels(widget, Input.ScreenWidth, Input.ScreenHeight), down: true));
        script.Enqueue(() => Input.PointVirtual(UiSystem.CentreInPixels(widget, Input.ScreenWidth, Input.ScreenHeight), down: false));
        script.Enqueue(() =>
        {
            Input.ReleaseVirtualPointer();
            Clicks++;
        });
    }

    // Leaderboard visits. The plan outlives the gameplay scene that makes it: the death screen plans a
    // visit, and the menu of the next load takes it.
    private static readonly ConditionalWeakTable<Engine, LeaderboardPlan> Plans = new();

    private int boardStep;
    private double boardStepAt = double.NegativeInfinity;

    /// <summary>On the death screen: plans a visit after the first death and every <see cref="LeaderboardEvery"/>-th after it.</summary>
    private void PlanLeaderboardVisit()
    {
        var plan = Plans.GetValue(Engine, static _ => new LeaderboardPlan());
        var load = Scenes.LoadCount;
        if (plan.DeathSeenInLoad == load)
        {
            return;
        }

        // Every death counts (the shop's visits go by the same count), whether or not the leaderboard is visited.
        plan.DeathSeenInLoad = load;
        plan.Deaths++;
        plan.VisitDue |= LeaderboardEvery > 0 && (plan.Deaths - 1) % LeaderboardEvery == 0;
    }

    /// <summary>On the menu: true once for a planned visit.</summary>
    private bool TakeLeaderboardVisit()
    {
        if (!Plans.TryGetValue(Engine, out var plan) || !plan.VisitDue || UI?.LeaderboardButton is not { IsVisible: true })
        {
            return false;
        }

        plan.VisitDue = false;
        return true;
    }

    /// <summary>
    /// One step of the visit whenever the board has no update under way and has been looked at: next page
    /// (when there is one), previous page, the friends board, the global board, back.
    /// </summary>
    private void BrowseLeaderboard(double now)
    {
        var board = Board!;
        if (board.UpdatesUnderWay > 0)
        {
            boardStepAt = now;
            return;
        }

        if (now - boardStepAt < ReactionSeconds)
        {
            return;
        }

        boardStepAt = now;
        var step = boardStep++;
        switch (step)
        {
            case 0 when board.TotalPages > 1:
                Click(board.NextPageButton);
                break;
            case 1 when board.CurrentPage > 1:
                Click(board.PreviousPageButton);
                break;
            case 2:
                Click(board.FriendsLeaderboardButton);
                break;
            case 3:
                Click(board.GlobalLeaderboardButton);
                break;
            case >= 4:
                Click(board.BackButton);
                boardStep = 4;
                break;
        }
    }

    private sealed class LeaderboardPlan
    {
        public int Deaths;
        public bool VisitDue;

        // The death screen stays up over many frames; each load's death counts once.
        public int DeathSeenInLoad = -1;
    }

    private sealed class DeathsSeen
    {
        public int Count;
    }
}
