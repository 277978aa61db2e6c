/*
 * Uses a bare GameHarness that starts in the menu, without ClassicRig, to check the passage
 * between menu and game. One test enters the 10×10 mode, scores, leaves through the settings and
 * comes back to the same score; the other opens and closes the settings on the menu itself. The
 * menu takes taps only after its intro and changes scene after its outro, so each tap is preceded
 * or followed by that wait.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Game.Menu;
using Quillet.Game.Testing;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The menu's intro, outro and settings, and a round trip between the menu and a classic game.</summary>
public sealed class MenuFlowTests
{
    [Fact]
    public void A_mode_starts_after_the_outro_and_home_from_settings_comes_back_to_the_same_game()
    {
        using var h = GameHarness.Create(SceneNames.Menu, seed: 11);
        Assert.Equal(4, h.Data.countHelp10x10);
        h.Step();
        // Tapped one frame into the intro, when the button must not start the mode.
        h.Tap(h.FindNode("Btn10x10")!);
        Assert.Equal(SceneNames.Menu, h.Engine.Scenes.ActiveScene);

        h.Advance(MenuScene.IntroSeconds);
        h.Tap(h.FindNode("Btn10x10")!);
        // The board size is set by the tap itself, before the outro has run and the scene has
        // changed.
        Assert.Equal(10, h.Data.MATRIX_N);
        h.Advance(MenuScene.OutroSeconds);
        Assert.Equal(SceneNames.GamePlay, h.Engine.Scenes.ActiveScene);
        Assert.True(h.StepUntil(() => GameBlockManager.instance(h.Engine) is { IsOpened: true }, 5f));
        h.Advance(0.7f);

        var manager = GameBlockManager.instance(h.Engine)!;
        var piece = manager.blocks[0];
        var move = ClassicBot.ChooseMove(manager)!.Value;
        // Turns the bot's chosen cell into the point where the finger must be for the piece to
        // land there, which need not be the cell itself.
        var finger = ClassicRig.FingerFor(move.Block, move.Row, move.Col);
        var at = move.Block.Node.Position;
        h.PressWorld(new System.Numerics.Vector2(at.X, at.Y));
        h.Step(8);
        h.MoveWorld(finger);
        h.ReleaseWorld(finger);
        h.Step();
        // The score is kept, not written in as a number, because the tray is random; it only has
        // to be above 0 so that a fresh game cannot pass for the resumed one.
        int score = manager.score;
        Assert.True(score > 0);
        _ = piece;

        h.Tap(h.FindNode("BtnPause")!);
        h.Tap(Setting.instance(h.Engine)!.frame.Find("BtnHome")!);
        h.Advance(0.7f);
        Assert.Equal(SceneNames.Menu, h.Engine.Scenes.ActiveScene);

        h.Advance(MenuScene.IntroSeconds);
        h.Tap(h.FindNode("Btn10x10")!);
        h.Advance(MenuScene.OutroSeconds);
        Assert.True(h.StepUntil(() => GameBlockManager.instance(h.Engine) is { IsOpened: true }, 5f));
        Assert.Equal(score, GameBlockManager.instance(h.Engine)!.score);
    }

    [Fact]
    public void Settings_on_the_menu_open_with_their_button_and_back_closes_only_them()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        h.Advance(MenuScene.IntroSeconds);
        h.Tap(h.FindNode("BtnSettings")!);
        Assert.Equal(1, h.Data.idPopup);
        Assert.True(Setting.instance(h.Engine)!.IsOpen);
        // There is no game to restart on the menu, so the same popup must come without that
        // button.
        Assert.Null(Setting.instance(h.Engine)!.frame.Find("BtnReset"));

        h.PressBack();
        h.Advance(0.5f);
        Assert.False(Setting.instance(h.Engine)!.IsOpen);
        // The first Back must stop at the popup; the second, with nothing open, asks to quit.
        Assert.False(h.Engine.QuitRequested);
        h.PressBack();
        Assert.True(h.Engine.QuitRequested);
    }
}
