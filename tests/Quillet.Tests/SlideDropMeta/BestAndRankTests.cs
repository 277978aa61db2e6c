/*
 * Plays the slide-drop screen to check that a new best score is stored during the game and
 * survives leaving and restarting, and that the rank button leads to the right leaderboard table.
 * Both tests start from a prepared save and unfold the button group with OpenGroup before they tap
 * a button in it.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Leaderboard;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;
using Quillet.Platform.Storage;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDropMeta;

/// <summary>The best score and the rank button of the slide-drop screen, as a player meets them.</summary>
public sealed class BestAndRankTests
{
    private static string Best(Quillet.Game.Testing.GameHarness h) => ((TextVisual)h.FindNode("UI_BestScore")!.Visual!).Text;

    // the menu button folds the score panel away and brings out the button group
    private static void OpenGroup(Quillet.Game.Testing.GameHarness h)
    {
        // The group slides in after the tap, so time must pass before its buttons are tapped.
        h.Tap(h.FindNode("BtnMenu")!);
        h.Advance(0.6f);
    }

    [Fact]
    public void A_best_made_in_a_game_not_yet_over_shows_after_going_home_and_back_and_after_a_restart()
    {
        using var h = Start(Save(
        [
            "a.......",
            "bbbccdd.",
        ], score: 0));
        var gc = Controller(h);
        // The one-wide bar falls into the gap at column 7 of "bbbccdd." and completes row 0, which
        // earns 8 points.
        Slide(h, 0, 1, 7f);
        SettleTurn(h);
        Assert.Equal(8, gc.CurrentScore);
        Assert.Equal("8", Best(h));
        // on disk at once, before any game has ended
        Assert.Equal(8, new PlayerPrefsStore(h.DataDir).GetInt(Entity.KEY_BEST_SCORE));

        OpenGroup(h);
        h.Tap(h.FindNode("Btn_home")!);
        Assert.True(h.StepUntil(() => h.Engine.Scenes.ActiveScene == SceneNames.Menu, 5f));
        h.Advance(2f);
        h.Tap(h.FindNode("BtnVantrel")!);
        // The label is looked up first because the controller exists only once the play scene has
        // loaded.
        Assert.True(h.StepUntil(() => h.FindNode("UI_BestScore") is not null && Controller(h) is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 10f));
        Assert.Equal("8", Best(h));

        h.Restart(SceneNames.Play);
        Assert.True(h.StepUntil(() => Controller(h) is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 10f));
        Assert.Equal("8", Best(h));
    }

    [Fact]
    public void The_rank_button_opens_the_leaderboard_on_the_slide_drop_table()
    {
        using var h = Start(Save(["a......."]));
        var board = UILeaderBoardController.instance(h.Engine)!;
        // Another table is selected beforehand, so the later checks pass only if the rank button
        // itself switches the mode.
        board.SelectMode(ETypeGame.Bomb);
        OpenGroup(h);
        h.Tap(h.FindNode("Btn_rank")!);
        h.Advance(0.5f);
        Assert.True(board.IsOpen);
        Assert.True(board.IsTabLit(ETypeGame.Vantrel));
        Assert.Equal(ETypeGame.Vantrel, board.modeSelection);

        // Back closes the offline notice, then the leaderboard, and not the game
        Assert.True(board.noti.ActiveSelf);
        h.PressBack();
        h.Advance(0.6f);
        Assert.False(board.noti.ActiveSelf);
        Assert.True(board.IsOpen);
        h.PressBack();
        h.Advance(0.6f);
        Assert.False(board.IsOpen);
        // Neither press of Back may reach the game beneath, where it would open the pause popup.
        Assert.False(Controller(h).popup_manager!.IsShowing(UIPop.PausePopup));
    }
}
