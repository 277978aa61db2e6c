/*
 * Drives the play screen through taps, Back presses and clock steps, and checks which popup is in
 * charge after each journey. The tests read the shared state in `Data`: idPopup names the popup on
 * top (0 is plain play), while isPauseGame and isGameOver tell whether play is held or over.
 * Popups need time to open and close, so the tests advance the clock between key presses. Saved
 * boards put a test straight into the position it needs.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Game.Menu;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>Journeys across the play screen's popups: Back mid-drag, the leaderboard over settings and over the game-over panel.</summary>
public sealed class PopupJourneyTests
{
    [Fact]
    public void Back_while_a_piece_shows_its_cracks_sends_it_home_and_the_board_shows_its_own_cells_again()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(DropTests.RowAndColumn, 500, (3, 1, 2)));
        var piece = rig.Manager.blocks[0];
        rig.Lift(piece);
        rig.MoveTo(piece, 0, 5);
        // The cracks must be up before Back is pressed, or the zero checked after the release
        // would prove nothing.
        Assert.Equal(16, rig.Board.PoolCrack.CountInUse);
        rig.H.PressBack();
        Assert.True(Setting.instance(rig.H.Engine)!.IsOpen);
        // The pointer goes up only after the popup has opened. The piece hovered over a valid
        // place, so an unchanged score of 500 shows that this release did not count as a drop.
        rig.Release();
        rig.H.Step(30);
        Assert.Equal(0, rig.Board.PoolCrack.CountInUse);
        Assert.Equal(0, rig.Board.PoolsCellShadown.CountInUse);
        // The hover had changed the look of the cells about to clear; cell (0, 0) must show the
        // sprite of colour 1 again.
        Assert.Equal(Quillet.Game.Art.ClassicArt.Cell(1), rig.Board.cells[0, 0].sprFront.Name);
        Assert.Equal(500, rig.Manager.score);
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(Setting.instance(rig.H.Engine)!.IsOpen);
        // and the piece still plays
        rig.Drop(piece, 0, 5);
        rig.H.Advance(3f);
        Assert.True(rig.Manager.score > 500);
    }

    [Fact]
    public void Back_from_the_leaderboard_opened_in_settings_walks_back_notice_list_settings_play()
    {
        using var rig = ClassicRig.Start();
        rig.H.Tap(rig.H.FindNode("BtnPause")!);
        rig.H.Tap(rig.SettingsButton("BtnRank"));
        rig.H.Advance(0.5f);
        // The popup id is sampled after each Back and compared at the end in one tuple, so a
        // failure prints the whole path, such as (4, 3, 1, 0), and not just the first wrong step.
        var p1 = rig.H.Data.idPopup;
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        var p2 = rig.H.Data.idPopup;
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        var p3 = rig.H.Data.idPopup;
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        // notice over the board list, the list, then settings, then play
        Assert.Equal((4, 3, 1, 0), (p1, p2, p3, rig.H.Data.idPopup));
        Assert.False(Setting.instance(rig.H.Engine)!.IsOpen);
        Assert.False(rig.H.Data.isPauseGame);
    }

    [Fact]
    public void Home_from_the_game_over_panel_after_the_leaderboard_and_the_same_mode_again_starts_a_fresh_game()
    {
        // The sole gap is the bottom-left cell and neither saved piece fits it, so the game ends
        // without a move once the opening is through.
        string[] oneHole = ["11111111", "11111111", "11111111", "11111111", "11111111", "11111111", "11111111", ".1111111"];
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(oneHole, 640, (5, 0, 1), (12, 1, 2)), services: ClassicRig.WithoutAdvertisements);
        rig.H.Advance(6f);
        Assert.True(GameOverController.instance(rig.H.Engine)!.IsOpen);
        rig.H.Tap(GameOverController.instance(rig.H.Engine)!.Node.FindDeep("BtnRank")!);
        rig.H.Advance(0.5f);
        var p1 = rig.H.Data.idPopup;
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        // The first Back closes the notice (4), the second the list, which leaves the game-over
        // panel (2) on top and its Home button within reach.
        var p2 = rig.H.Data.idPopup;
        rig.H.Tap(GameOverController.instance(rig.H.Engine)!.Node.FindDeep("BtnHome")!);
        rig.H.Advance(1f);
        Assert.Equal(SceneNames.Menu, rig.H.Engine.Scenes.ActiveScene);
        rig.H.Advance(MenuScene.IntroSeconds);
        rig.H.Tap(rig.H.FindNode("Btn8x8")!);
        rig.H.Advance(MenuScene.OutroSeconds);
        // The manager may not exist yet while the scene loads; the pattern is false for null, so
        // the wait covers that stretch too.
        Assert.True(rig.H.StepUntil(() => GameBlockManager.instance(rig.H.Engine) is { IsOpened: true }, 5f));
        rig.H.Advance(1f);
        Assert.Equal((4, 2), (p1, p2));
        Assert.False(rig.H.Data.isGameOver);
        Assert.False(rig.H.Data.isPauseGame);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.False(GameOverController.instance(rig.H.Engine)!.IsOpen);
        Assert.Equal(3, GameBlockManager.instance(rig.H.Engine)!.blocks.Count);
        Assert.Equal(0, GameBlockManager.instance(rig.H.Engine)!.score);
        // The finished game's 640 has become the best, while the new game starts from 0 with three
        // pieces.
        Assert.Equal(640, GameBlockManager.instance(rig.H.Engine)!.bestScore);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_stay_shut_during_the_opening_so_play_never_begins_under_an_open_popup(bool back)
    {
        // Without the wait the rig hands over during the opening, and one second later it is still
        // running.
        using var rig = ClassicRig.Start(waitForPlay: false);
        var h = rig.H;
        h.Advance(1f);
        if (back)
        {
            h.PressBack();
        }
        else
        {
            h.Tap(h.FindNode("BtnPause")!);
        }
        Assert.False(Setting.instance(h.Engine)!.IsOpen);
        Assert.Equal(0, h.Data.idPopup);

        // The same Back key opens settings once play has begun, so it was the opening that held
        // them shut.
        rig.WaitForPlay();
        h.PressBack();
        Assert.True(Setting.instance(h.Engine)!.IsOpen);
        Assert.True(h.Data.isPauseGame);
        Assert.Equal(1, h.Data.idPopup);
    }

    [Fact]
    public void Settings_opened_while_a_restart_clears_the_board_stay_in_charge_of_the_Back_key()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(DropTests.RowAndColumn, 90, (0, 0, 1)));
        var pause = rig.H.FindNode("BtnPause")!;
        rig.H.Tap(pause);
        rig.H.Tap(rig.SettingsButton("BtnReset"));
        // Half a second after the reset the board is still being cleared, which is when the pause
        // button is tapped again.
        rig.H.Advance(0.5f);
        rig.H.Tap(pause);
        Assert.True(Setting.instance(rig.H.Engine)!.IsOpen);

        // the restart finishes underneath
        rig.H.Advance(1f);
        // The end of the restart must leave id 1 and the pause in place; clearing them would leave
        // settings open with play running below.
        Assert.Equal(1, rig.H.Data.idPopup);
        Assert.True(rig.H.Data.isPauseGame);
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(Setting.instance(rig.H.Engine)!.IsOpen);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.False(rig.H.Data.isPauseGame);
        Assert.False(rig.H.Data.isPlayEffect);
    }
}
