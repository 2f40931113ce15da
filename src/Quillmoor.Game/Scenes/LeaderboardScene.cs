/*
 * Lays out the leaderboard scene and hands its widgets to one LeaderboardControllerScript, which
 * loads the boards and writes the rows. Build fills the controller's fields and its two row lists
 * first and attaches it to the root last. Rows start empty and unlit, and the colours and the
 * hidden friend panel match the global board, which the controller opens first. When the autopilot
 * setting is on, a ScreenPilot gets the same controller.
 */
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

    /// <summary>
    /// Keep equal to the controller's page size of 10: with fewer rows the end of each page is not
    /// drawn, and extra rows stay blank.
    /// </summary>
    public const int Rows = 10;

    /// <summary>
    /// Offset of the first row from the middle; y grows downwards. The tenth row lands at -78 + 9 *
    /// 21 = 111, above the friend input at 150.
    /// </summary>
    private const float RowTop = -78f;
    /// <summary>
    /// Also the height of a row's backdrop, so neighbouring rows meet without overlapping.
    /// </summary>
    private const float RowPitch = 21f;
    private const float RowWidth = 440f;

    private static readonly Color OwnRowBackdrop = new(255, 212, 92, 56);

    // Laid out for the narrowest canvas (640 units): everything stays within 300 units of the middle.
    public static void Build(Scene scene)
    {
        var root = Frame(scene, "Leaderboard", 520f);
        // The controller's own colours default to white, so the palette has to be passed in here.
        var board = new LeaderboardControllerScript
        {
            RowColor = TextColor,
            OwnRowColor = TitleColor,
            ShownBoardColor = PrimaryColor,
            OtherBoardColor = SecondaryColor,
        };

        // Placed at the top left instead of using ScreenKit.BackButton, whose row at y 206 would
        // run into the paging buttons.
        board.BackButton = Button(scene, "BackButton", root, "Back", Centre, new Vector2(-225f, -224f), new Vector2(120f, 42f), 22f);
        board.BackButton.IsCancel = true;
        Text(scene, "TitleText", root, "Leaderboard", Centre, new Vector2(0f, -226f), new Vector2(300f, 46f), 36f, color: TitleColor);
        board.LoggedInText = Text(scene, "LoggedInText", root, "Logged in as: ", Centre, new Vector2(0f, -194f), new Vector2(560f, 22f), 16f, color: QuietColor);
        // Starts in the colour of the shown board; the controller recolours both tabs at each
        // update.
        board.GlobalLeaderboardButton = Button(scene, "GlobalLeaderboardButton", root, "Global", Centre, new Vector2(-100f, -158f), new Vector2(180f, 40f), 22f, ButtonStyle.Primary);
        board.FriendsLeaderboardButton = Button(scene, "FriendsLeaderboardButton", root, "Friends", Centre, new Vector2(100f, -158f), new Vector2(180f, 40f), 22f);
        board.PlacementText = Text(scene, "PlacementText", root, string.Empty, Centre, new Vector2(0f, -120f), new Vector2(560f, 26f), 20f, color: QuietColor);
        // Right under the position, so that it reads with it and never covers a row.
        board.StatusText = Text(scene, "StatusText", root, string.Empty, Centre, new Vector2(0f, -98f), new Vector2(560f, 22f), 17f, color: WarningColor);

        for (var i = 0; i < Rows; i++)
        {
            var y = RowTop + (i * RowPitch);
            // 20 units wider than the row's text, which leaves a margin of 10 at each end.
            var lit = scene.CreateObject("OwnRow" + (i + 1), root).AddComponent(new Image
            {
                Anchor = Centre,
                Offset = new Vector2(0f, y),
                Size = new Vector2(RowWidth + 20f, RowPitch),
                Color = OwnRowBackdrop,
                CornerRadius = 6f,
            });
            // Stays hidden until a drawn entry carries the stored user name.
            lit.GameObject.SetActive(false);
            // Both lists grow once per pass, so index i means the same row in each; the
            // controller's Draw relies on that.
            board.RowHighlights.Add(lit.GameObject);
            board.LeaderboardTextEntriesList.Add(Text(scene, "Row" + (i + 1), root, string.Empty, Centre, new Vector2(0f, y), new Vector2(RowWidth, RowPitch), 18f, TextAlign.Left));
        }

        // The controller shows this group for the friends board and hides it for the global one,
        // taking input, button and message along.
        var add = Group(scene, "AddFriendsPanel", root, active: false);
        board.AddFriendsPanel = add;
        board.AddFriendTextInput = Input(scene, "AddFriendTextInput", add, "A friend's user name", Centre, new Vector2(-80f, 150f), new Vector2(290f, 40f));
        board.AddFriendButton = Button(scene, "AddFriendButton", add, "Add friend", Centre, new Vector2(145f, 150f), new Vector2(150f, 40f), 21f, ButtonStyle.Primary);
        board.AddFriendText = Text(scene, "AddFriendText", add, string.Empty, Centre, new Vector2(0f, 182f), new Vector2(580f, 22f), 15f, color: QuietColor);

        board.PreviousPageButton = Button(scene, "PreviousPageButton", root, "← Previous", Centre, new Vector2(-130f, 224f), new Vector2(150f, 42f), 20f);
        board.PageCounterLabel = Text(scene, "PageCounterLabel", root, string.Empty, Centre, new Vector2(0f, 224f), new Vector2(100f, 32f), 22f);
        board.NextPageButton = Button(scene, "NextPageButton", root, "Next →", Centre, new Vector2(130f, 224f), new Vector2(150f, 42f), 20f);
        // Attached once its fields are set, because its Start binds the clicks and skips any
        // button that is null.
        root.AddComponent(board);

        var settings = Engine.Current.Settings;
        // The value is read only when the setting exists; a missing one means no pilot.
        if (settings.Has(GameSettings.Autopilot) && settings.GetBool(GameSettings.Autopilot))
        {
            scene.CreateObject("Autopilot").AddComponent(new ScreenPilot { Board = board });
        }
    }
}
