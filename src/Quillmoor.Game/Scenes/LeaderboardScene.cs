using System.Numerics;
using Quillmoor.Game.Automation;
using Quillmoor.Game.Screens;
using Quillmoor.Platform;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The leaderboard over the still backdrop: the two board tabs, the position, ten rows, the add-friend
/// panel (friends board only), the paging row and the way back. The player's own row is lit.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "LeaderboardScene";

    public const int Rows = 10;

    private const float RowTop = -88f;
    private const float RowPitch = 22f;
    private const float RowWidth = 440f;

    private static readonly Color OwnRowBackdrop = new(255, 212, 92, 56);

    public static void Build(Scene scene)
    {
        var art = GameplayAssets.Instance;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject("Leaderboard");
        GameplayScene.AddAudio(root, art);
        Tint(scene, "BackgroundTint", root);
        Panel(scene, root, Centre, Vector2.Zero, new Vector2(900f, 520f));
        var board = new LeaderboardControllerScript
        {
            RowColor = TextColor,
            OwnRowColor = TitleColor,
            ShownBoardColor = PrimaryColor,
            OtherBoardColor = SecondaryColor,
        };

        Text(scene, "TitleText", root, "Leaderboard", Centre, new Vector2(0f, -226f), new Vector2(400f, 46f), 36f, color: TitleColor);
        board.LoggedInText = Text(scene, "LoggedInText", root, "Logged in as: ", Centre, new Vector2(300f, -226f), new Vector2(260f, 30f), 17f, TextAlign.Right, QuietColor);
        board.GlobalLeaderboardButton = Button(scene, "GlobalLeaderboardButton", root, "Global", Centre, new Vector2(-105f, -180f), new Vector2(190f, 42f), 22f, ButtonStyle.Primary);
        board.FriendsLeaderboardButton = Button(scene, "FriendsLeaderboardButton", root, "Friends", Centre, new Vector2(105f, -180f), new Vector2(190f, 42f), 22f);
        board.PlacementText = Text(scene, "PlacementText", root, string.Empty, Centre, new Vector2(0f, -140f), new Vector2(600f, 28f), 21f, color: QuietColor);
        // Right under the position, so that it reads with it and never covers a row.
        board.StatusText = Text(scene, "StatusText", root, string.Empty, Centre, new Vector2(0f, -115f), new Vector2(600f, 24f), 18f, color: WarningColor);

        for (var i = 0; i < Rows; i++)
        {
            var y = RowTop + (i * RowPitch);
            var lit = scene.CreateObject("OwnRow" + (i + 1), root).AddComponent(new Image
            {
                Anchor = Centre,
                Offset = new Vector2(0f, y),
                Size = new Vector2(RowWidth + 20f, RowPitch),
                Color = OwnRowBackdrop,
                CornerRadius = 6f,
            });
            lit.GameObject.SetActive(false);
            board.RowHighlights.Add(lit.GameObject);
            board.LeaderboardTextEntriesList.Add(Text(scene, "Row" + (i + 1), root, string.Empty, Centre, new Vector2(0f, y), new Vector2(RowWidth, RowPitch), 19f, TextAlign.Left));
        }

        var add = Group(scene, "AddFriendsPanel", root, active: false);
        board.AddFriendsPanel = add;
        board.AddFriendTextInput = Input(scene, "AddFriendTextInput", add, "A friend's user name", Centre, new Vector2(-95f, 156f), new Vector2(300f, 42f));
        board.AddFriendButton = Button(scene, "AddFriendButton", add, "Add friend", Centre, new Vector2(145f, 156f), new Vector2(160f, 42f), 21f, ButtonStyle.Primary);
        board.AddFriendText = Text(scene, "AddFriendText", add, string.Empty, Centre, new Vector2(0f, 190f), new Vector2(840f, 24f), 16f, color: QuietColor);

        board.BackButton = Button(scene, "BackButton", root, "Back", Centre, new Vector2(-360f, 226f), new Vector2(150f, 44f), 22f);
        board.PreviousPageButton = Button(scene, "PreviousPageButton", root, "← Previous", Centre, new Vector2(-125f, 226f), new Vector2(150f, 42f), 20f);
        board.PageCounterLabel = Text(scene, "PageCounterLabel", root, string.Empty, Centre, new Vector2(0f, 226f), new Vector2(100f, 32f), 22f);
        board.NextPageButton = Button(scene, "NextPageButton", root, "Next →", Centre, new Vector2(125f, 226f), new Vector2(150f, 42f), 20f);
        root.AddComponent(board);

        var settings = Engine.Current.Settings;
        if (settings.Has(GameSettings.Autopilot) && settings.GetBool(GameSettings.Autopilot))
        {
            scene.CreateObject("Autopilot").AddComponent(new ScreenPilot { Board = board });
        }
    }
}
