using System.Numerics;
using Quillmoor.Game.Automation;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The scene the app opens on: the one-time question about advertising, worded for what the platform
/// really does with the answer. Once answered it only passes the answer on and moves to the gameplay scene.
/// </summary>
public static class ConsentScene
{
    public const string Name = "ConsentScene";

    public const string Title = "Adverts and your data";

    public const string DesktopQuestion =
        "The desktop game shows no adverts and sends nothing about you to an advertising service.\n\n"
        + "Your answer is only kept in your profile, for a version of the game that shows adverts. "
        + "You are asked once.\n\n"
        + "May adverts be chosen for you using data about you?";

    public const string PhoneQuestion =
        "Quillmoor shows adverts: a banner at the bottom of some screens, and videos you choose to watch "
        + "for free coins or to continue a run.\n\n"
        + "Your answer is kept on this device and passed to the advertising service with every advert it shows. "
        + "You are asked once.\n\n"
        + "May the advertising service use data about you to choose the adverts you see?";

    /// <summary>Added on an emulated phone, whose adverts are made up on the spot.</summary>
    public const string SimulatedNote = "In this emulation the adverts are simulated: nothing leaves this computer.";

    public static void Build(Scene scene)
    {
        var art = GameplayAssets.Instance;
        var engine = Engine.Current;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject("Consent");
        Tint(scene, "BackgroundTint", root);
        // A card that fits the narrowest canvas (640 units).
        Panel(scene, root, Centre, Vector2.Zero, new Vector2(620f, 460f));
        Text(scene, "TitleText", root, Title, Centre, new Vector2(0f, -186f), new Vector2(580f, 50f), 34f, color: TitleColor);
        var question = engine.Platform.HasAdverts ? PhoneQuestion : DesktopQuestion;
        if (engine.Platform.HasAdverts && engine.Ads is SimulatedAdService)
        {
            question += "\n\n" + SimulatedNote;
        }

        Text(scene, "QuestionText", root, question, Centre, new Vector2(0f, -14f), new Vector2(570f, 290f), 18f);
        var yes = Button(scene, "YesButton", root, "Yes", Centre, new Vector2(-130f, 178f), new Vector2(220f, 58f), 28f);
        // Both answers look alike: neither is pushed on the player.
        var no = Button(scene, "NoButton", root, "No", Centre, new Vector2(130f, 178f), new Vector2(220f, 58f), 28f);
        var consent = root.AddComponent(new GetConsentScript { YesButton = yes, NoButton = no });

        if (GameSettings.AutopilotOn(engine.Settings))
        {
            scene.CreateObject("ScreenPilot").AddComponent(new ScreenPilot { Consent = consent });
        }
    }
}
