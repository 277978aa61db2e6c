/*
 * Declares the popup's node tree, which Build hands to ScreenBuilder and then searches by name to
 * fill the controller's fields. Names such as "Scroll", "BtnRetry" or "Noti/Panel/Text" are
 * therefore keys that must change in both places. The frame, the rename box and the notice are
 * siblings with orders 1, 2 and 3, so the notice lies over the rename box and both lie over the
 * frame. All three start hidden together with the shadow, and Show, SetActiveRename and
 * SetActiveNoti reveal them.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

// How the leaderboard popup is laid out: a backdrop and the frame (trophy, title, close, a tab per
// board, the column heads, the scrolling list (its reused rows are made into "Content" by the
// controller) with its status line, retry and the loading spinner, the player's own row and rename), then the rename box and the notice over it.
public sealed partial class UILeaderBoardController
{
    /// <summary>
    /// Shared height of the five tabs, whose centres stand 125 apart from -250 to 250.
    /// </summary>
    private const float TabY = 418f;
    /// <summary>
    /// The list is 640 high and centred on y 8, so its top edge is at 328 and the heads sit 20
    /// above it.
    /// </summary>
    private const float HeadY = 348f;

    /// <summary>
    /// Runs before the controller is attached to a node, so the handlers are only bound here; Click
    /// reads Engine when a button is tapped. The close button skips Click because Hide plays its
    /// own sound. The mask takes its height from ViewHeight, which LeaderboardScroll also receives,
    /// so clipping and scroll range agree.
    /// </summary>
    private UiPart Layout()
    {
        // Left edge of a row centred in the frame; with a row 600 wide it is -300, which puts "#"
        // at -252, NAME from -200 and the end of SCORE at 276.
        float left = -LeaderboardArt.RowSize.X / 2f;
        return new Group("LeaderboardPopup") { Order = 900 }.Has(
            new Blocker("Shadow", Color.Black.WithAlpha(0.72f)) { Hidden = true },
            new Image("Frame", LeaderboardArt.Panel, LeaderboardArt.PanelSize) { Order = 1, TakesTouches = true, Hidden = true }.Has(
                new Image("Trophy", LeaderboardArt.Trophy, LeaderboardArt.TrophySize, new(-200f, 500f)),
                new Label("Title", "LEADERBOARD", 50f, LeaderboardArt.Title, new(20f, 500f)) { Outline = LeaderboardArt.Ink },
                new Button("BtnClose", LeaderboardArt.Close, LeaderboardArt.CloseSize, new(282f, 522f)) { OnClick = Hide },
                Tab("TabVantrel", "Drop", -250f, HandleBtnVantrel_Click),
                Tab("Tab8x8", "8x8", -125f, HandleBtn8x8_Click),
                Tab("TabTime", "Time", 0f, HandleBtnTime_Click),
                Tab("TabBomb", "Bomb", 125f, HandleBtnBomb_Click),
                Tab("TabDaily", DailyTabCaption, 250f, HandleBtnDaily_Click),
                new Label("HeadRank", "#", 24f, LeaderboardArt.Muted, new(left + 48f, HeadY)),
                new Label("HeadName", "NAME", 24f, LeaderboardArt.Muted, new(left + 100f, HeadY)) { Align = TextAlign.Left },
                new Label("HeadScore", "SCORE", 24f, LeaderboardArt.Muted, new(-left - 24f, HeadY)) { Align = TextAlign.Right },
                new Mask("Scroll", new(LeaderboardArt.RowSize.X, ViewHeight), new(0f, 8f)) { ClipChildren = true, TakesTouches = true }.Has(
                    new Group("Content"),
                    new Label("Status", "", 30f, LeaderboardArt.Muted, new(0f, 60f)),
                    Button.WithText("BtnRetry", LeaderboardArt.Button, LeaderboardArt.ButtonSize, new(0f, -40f), "RETRY", 30f, LeaderboardArt.OwnInk, Click(Retry))
                        with { Hidden = true },
                    new Image("Loading", LeaderboardArt.Spinner, LeaderboardArt.SpinnerSize) { Hidden = true }),
                new Made("CurrentUser", p =>
                {
                    // Build later fetches this row's controller from the node named "CurrentUser",
                    // so the name must stay.
                    var own = LeaderboardItemController.Create(p, "CurrentUser", own: true);
                    // The list ends at 8 - 320 = -312, so this row's centre lies 60 below it,
                    // outside the mask, and does not scroll.
                    own.Node.LocalPosition = new Vector3(0f, -372f, 0f);
                    return own.Node;
                }),
                Button.WithText("BtnRename", LeaderboardArt.Button, LeaderboardArt.ButtonSize, new(0f, -470f), "RENAME", 30f, LeaderboardArt.OwnInk, Click(() => SetActiveRename(true)))),
            new Group("Rename") { Order = 2, Hidden = true }.Has(
                new Blocker("Block", Color.Black.WithAlpha(0.45f)),
                new Image("Panel", LeaderboardArt.Notice, LeaderboardArt.NoticeSize).Has(
                    new Label("Title", "YOUR NAME", 38f, LeaderboardArt.Ink, new(0f, 130f)),
                    new Image("Input", LeaderboardArt.Input, LeaderboardArt.InputSize, new(0f, 40f)).Has(
                        new Label("Text", "", 32f, LeaderboardArt.Ink, new(-LeaderboardArt.InputSize.X / 2f + 22f, 0f)) { Align = TextAlign.Left }),
                    new Label("Hint", $"{MinNameLength} to {UIInputField.MaxLength} characters", 24f, LeaderboardArt.Muted, new(0f, -26f)),
                    Button.WithText("BtnCancel", LeaderboardArt.ButtonGrey, LeaderboardArt.ButtonSize, new(-120f, -120f), "CANCEL", 28f, LeaderboardArt.OwnInk, Click(() => SetActiveRename(false))),
                    Button.WithText("BtnOK", LeaderboardArt.Button, LeaderboardArt.ButtonSize, new(120f, -120f), "OK", 30f, LeaderboardArt.OwnInk, Click(ConfirmRename)))),
            new Group("Noti") { Order = 3, Hidden = true }.Has(
                new Blocker("Block", Color.Black.WithAlpha(0.45f)),
                new Image("Panel", LeaderboardArt.Notice, LeaderboardArt.NoticeSize).Has(
                    new Label("Text", OfflineText, 32f, LeaderboardArt.Ink, new(0f, 50f)),
                    Button.WithText("BtnNotiOK", LeaderboardArt.Button, LeaderboardArt.ButtonSize, new(0f, -120f), "OK", 30f, LeaderboardArt.OwnInk, Click(() => SetActiveNoti(false))))));
    }

    /// <summary>
    /// Each tab starts in the unselected look; SetTabs, called at the end of Build, lights the
    /// chosen one by swapping its sprite and recolouring its "Text" child. The caption size 28
    /// matches the one ShowDailyCaption restores when the Daily tab is left.
    /// </summary>
    private UiPart Tab(string name, string caption, float x, Action onClick) =>
        Button.WithText(name, LeaderboardArt.TabOff, LeaderboardArt.TabSize, new(x, TabY), caption, 28f, LeaderboardArt.TabInkOff, Click(onClick));
}
