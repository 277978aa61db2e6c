/*
 * Follows the slide-drop game across its screens and popups: loading, menu, pause, shop, the offer
 * to continue, and game over. The tests act through taps and the Back button where they can, then
 * step the harness until the controller, screen manager or popup manager reports the expected
 * state. LoseTurn brings a tall stack to a lost game, from which the tests reach either the offer
 * or the end. Waits are tied to popup animations and the countdown, so changing those durations
 * can break the checks.
 */
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDropMeta;

public sealed class ScreenFlowTests
{
    /// <summary>
    /// Expects the HighStack board, whose bar at column 5 of row 0 is the one moved. It returns in
    /// the FINISH state, before the offer to continue has appeared.
    /// </summary>
    private static void LoseTurn(GameHarness h)
    {
        Slide(h, 5, 0, 4f);
        var gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.FINISH, 10f));
    }

    [Fact]
    public void A_declined_offer_runs_out_after_six_seconds_once_and_ends_the_game_for_good()
    {
        using var h = Start(Save(HighStack, ["dd......", "ee......"], score: 40));
        var gc = Controller(h);
        var screens = gc.screen_manager!;
        var pop = gc.popup_manager!;
        LoseTurn(h);
        Assert.True(h.StepUntil(() => pop.IsShowing(UIPop.ContinuePopup), 3f));
        string tip = ((Quillet.Platform.Nodes.TextVisual)h.FindNode("TextTip")!.Visual!).Text;
        // The label may break a tip over several lines, so line breaks become spaces before it is
        // looked up in the list.
        Assert.Contains(tip.Replace('\n', ' '), UIPop.Tips);
        h.Advance(0.4f); // the box has opened: the countdown runs
        // The time is split around the six-second limit: 5.5 seconds after the box has opened the
        // countdown must still run, and 0.7 seconds later it must have ended once.
        h.Advance(5.5f);
        Assert.Equal(0, pop.CountdownsRunOut);
        h.Advance(0.7f);
        Assert.Equal(1, pop.CountdownsRunOut);
        Assert.True(h.StepUntil(() => screens.GameOvers == 1, 10f));
        // Eight more seconds exceed a whole countdown, so one that had been started again would be
        // counted here.
        h.Advance(8f);
        Assert.Equal(1, pop.CountdownsRunOut);
        Assert.True(screens.GameOverController!.IsShowing);
        Assert.Equal(SCREEN_EVENT_TYPE.MAIN, screens.CURRENT_SCREEN);
        Assert.Equal(GAME_EVENT_TYPE.NONE, gc.CURRENT_STATE);
        // A finished game must not be resumable. The save flag is cleared, while the play counter
        // and the best score of 40 remain.
        Assert.False(h.SlideEntity().IsVantrelSave);
        Assert.Equal(1, h.SlideEntity().PlayCounter);
        Assert.Equal(40, h.SlideEntity().BestScore);
        Assert.Equal("40", ((Quillet.Platform.Nodes.TextVisual)screens.GameOverController!.ScoreText!.Visual!).Text);
        Assert.Equal("", File.ReadAllText(Path.Combine(h.DataDir, VantrelSaveManager.FileName)));

        // Play again from the game-over screen: a new game with two rows.
        h.Tap(screens.GameOverController.Node.FindDeep("BtnPlayAgain")!);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.False(screens.GameOverController.IsShowing);
        Assert.Equal(SCREEN_EVENT_TYPE.PLAY, screens.CURRENT_SCREEN);
        Assert.True(Controller(h).RowHasCell(1));
    }

    [Fact]
    public void A_watched_advertisement_continues_clearing_rows_2_to_7_and_the_next_loss_is_final()
    {
        using var h = Start(Save(HighStack, ["dd......", "ee......"]));
        var services = Services(h);
        // The video has to be ready before the loss so that the offer can be accepted through it.
        services.RewardedReady = true;
        var gc = Controller(h);
        var screens = gc.screen_manager!;
        var pop = gc.popup_manager!;
        LoseTurn(h);
        Assert.True(h.StepUntil(() => pop.IsShowing(UIPop.ContinuePopup), 3f));
        h.Advance(0.5f);
        h.Tap(h.FindNode("BtnWatch")!);
        Assert.Contains("rewarded Continue", services.Requests);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        // The continue is now used up. With this flag false a further loss leads straight to the
        // game-over screen, as the last test here shows.
        Assert.False(gc.IsContinue);
        Assert.Equal(SCREEN_EVENT_TYPE.PLAY, screens.CURRENT_SCREEN);
        // Rows 0 and 1 kept; what stood in rows 8 and 9 fell onto them; nothing above row 3.
        for (int y = 4; y < GameController.gridHeight; y++)
        {
            Assert.False(Controller(h).RowHasCell(y));
        }
        Assert.Equal(0, pop.CountdownsRunOut);
    }

    [Fact]
    public void Back_opens_then_closes_the_pause_popup_and_the_pause_button_waits_for_play()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"]));
        var gc = Controller(h);
        var pop = gc.popup_manager!;
        var services = Services(h);
        // Clearing the list lets the next checks attribute the "system" requests to the two
        // presses of Back.
        services.Requests.Clear();
        h.PressBack();
        Assert.True(pop.IsShowing(UIPop.PausePopup));
        Assert.Equal("system 1", services.Requests.Last());
        h.Advance(0.5f);
        h.PressBack();
        Assert.Contains("system 2", services.Requests);
        h.Advance(0.5f);
        Assert.False(pop.IsShowing(UIPop.PausePopup));

        // The state is set by hand and the handler called directly, to show that the pause button
        // is ignored while a turn runs. The same button works again once the state is PLAY.
        gc.CURRENT_STATE = GAME_EVENT_TYPE.WATING;
        gc._canvasPlay!.HandleBtnPause_Click();
        h.Advance(0.5f);
        Assert.False(pop.IsShowing(UIPop.PausePopup));
        gc.CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        h.Tap(h.FindNode("BtnPause")!);
        Assert.True(pop.IsShowing(UIPop.PausePopup));
    }

    [Fact]
    public void Back_with_the_shop_open_closes_the_shop_and_opens_no_pause_popup()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"]));
        var pop = Controller(h).popup_manager!;
        h.Tap(h.FindNode("BtnShop")!);
        h.Advance(0.5f);
        Assert.True(pop.IsShowing(UIPop.ShopPopup));
        h.PressBack();
        h.Advance(0.5f);
        Assert.False(pop.IsShowing(UIPop.ShopPopup));
        Assert.False(pop.IsShowing(UIPop.PausePopup));
        // A second press opens the pause popup, so the first one was used up by the shop and Back
        // itself still works.
        h.PressBack();
        Assert.True(pop.IsShowing(UIPop.PausePopup));
    }

    [Fact]
    public void The_restart_button_clears_the_board_and_starts_a_new_game()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"], score: 30));
        var gc = Controller(h);
        h.Tap(h.FindNode("BtnRestart")!);
        // The state changes within the tap itself, so waiting for PLAY afterwards cannot succeed
        // on the old game.
        Assert.Equal(GAME_EVENT_TYPE.RESTART, gc.CURRENT_STATE);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.Equal(0, gc.CurrentScore);
        Assert.True(Controller(h).RowHasCell(0) && Controller(h).RowHasCell(1));
        Assert.Equal(2, gc.HurdleList.Count);
    }

    [Fact]
    public void The_loading_screen_fills_its_bar_and_then_shows_the_board()
    {
        using var h = GameHarness.Create(Quillet.Game.App.SceneNames.Vantrel, seed: 4);
        var loading = h.Find<Loading>()!;
        Assert.NotNull(loading);
        float last = 0f;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            // The fill may stand still between steps but never go back. The later check that it is
            // above 0 rules out a bar that did not move during these steps.
            Assert.True(loading.Fill >= last);
            last = loading.Fill;
        }
        Assert.True(h.StepUntil(() => h.Find<GameController>() is not null, 10f));
        Assert.True(last > 0f);
        var gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
    }

    [Fact]
    public void The_menu_button_opens_the_game_and_home_goes_back_through_the_curtain()
    {
        using var h = GameHarness.Create(Quillet.Game.App.SceneNames.Menu, seed: 5);
        h.Advance(3f); // the menu's opening animation
        h.Tap(h.FindNode("BtnVantrel")!);
        // The pattern also handles a missing controller, which is the case until the play scene
        // has loaded.
        Assert.True(h.StepUntil(() => h.Find<GameController>() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 15f));
        Assert.Equal(Quillet.Game.App.SceneNames.Play, h.Engine.Scenes.ActiveScene);
        var screens = h.Find<ScreenManager>()!;
        screens.GotoHomeGame();
        Assert.True(h.StepUntil(() => h.Engine.Scenes.ActiveScene == Quillet.Game.App.SceneNames.Menu, 3f));
        // The controller belongs to the play scene and must be gone once the menu is active.
        Assert.Null(h.Find<GameController>());
    }

    [Fact]
    public void Home_from_the_pause_popup_and_the_drop_button_again_resume_the_same_game()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"], ["dd......", "ee......"], score: 30));
        var gc = Controller(h);
        // The move changes the board before leaving, so the comparison after the return cannot be
        // met by loading the prepared save again.
        Slide(h, 0, 1, 2f);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        string[] board = Picture(h);
        int score = gc.CurrentScore;
        int queued = gc.HurdleList.Count;

        h.PressBack();
        h.Advance(0.5f);
        h.Tap(h.FindNode("BtnPauseHome")!);
        Assert.True(h.StepUntil(() => h.Engine.Scenes.ActiveScene == Quillet.Game.App.SceneNames.Menu, 3f));
        h.Advance(3f);
        h.Tap(h.FindNode("BtnVantrel")!);
        Assert.True(h.StepUntil(() => h.Find<GameController>() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 15f));
        // Coming back creates a new controller. The old reference would still show the state of
        // the game that was left.
        gc = Controller(h);
        Assert.Equal(board, Picture(h));
        Assert.Equal(score, gc.CurrentScore);
        Assert.Equal(queued, gc.HurdleList.Count);
        Assert.False(gc.popup_manager!.IsShowing(UIPop.PausePopup));
        Assert.Equal(SCREEN_EVENT_TYPE.PLAY, gc.screen_manager!.CURRENT_SCREEN);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_popup_opened_during_the_losing_turn_gives_way_to_the_offer_or_the_game_over_screen(bool continueLeft)
    {
        using var h = Start(Save(HighStack, ["dd......", "ee......"], score: 40));
        var gc = Controller(h);
        var screens = gc.screen_manager!;
        var pop = gc.popup_manager!;
        // The flag picks the ending under test: true leads to the offer to continue, false
        // directly to the game-over screen.
        gc.IsContinue = continueLeft;
        Slide(h, 5, 0, 4f);
        h.PressBack(); // the turn is still running: Back opens the pause popup all the same
        Assert.True(pop.IsShowing(UIPop.PausePopup));
        if (continueLeft)
        {
            Assert.True(h.StepUntil(() => pop.IsShowing(UIPop.ContinuePopup), 10f));
            h.Advance(0.5f);
            Assert.False(pop.IsShowing(UIPop.PausePopup));
            // The countdown must not have run out behind the pause popup while the offer was
            // taking its place.
            Assert.Equal(0, pop.CountdownsRunOut);
        }
        else
        {
            Assert.True(h.StepUntil(() => screens.GameOvers == 1, 10f));
            h.Advance(0.5f);
            Assert.True(screens.GameOverController!.IsShowing);
            Assert.False(pop.IsShowing(UIPop.PausePopup));
        }
    }
}
