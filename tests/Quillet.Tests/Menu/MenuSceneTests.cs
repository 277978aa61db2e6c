/*
 * Checks that presses on the menu lead to the right game, route, notice or quit, by running frames
 * and reading the outcome. Most tests build a GameHarness on the menu scene, step or advance it,
 * press something, and then look at the active scene, the chosen mode, the notice or the quit
 * flag. One test drives a plain Engine instead, because it needs a menu with no game scenes
 * registered. Mode presses count once MenuScene.IntroSeconds has passed, and the game's scene
 * loads after a further MenuScene.OutroSeconds.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Menu;
using Quillet.Game.Testing;
using Quillet.Game.Ui;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Tests.Menu;

public sealed class MenuSceneTests
{
    /// <summary>
    /// Rows pair a button's node name with the mode it starts and the label the menu gives that
    /// mode. Two theories share them, so a new row is tested both for loading and for the
    /// missing-game notice.
    /// </summary>
    public static TheoryData<string, ETypeGame, string> ModeButtons => new()
    {
        { "Btn8x8", ETypeGame.Classic8x8, "8×8" },
        { "Btn10x10", ETypeGame.Classic10x10, "10×10" },
        { "BtnBomb", ETypeGame.Bomb, "Bomb" },
        { "BtnTime", ETypeGame.Time, "Time" },
        { "BtnVantrel", ETypeGame.Vantrel, "Drop" },
    };

    /// <summary>
    /// Tapping leaves the menu active for one more frame, since the load waits for the outro; the
    /// scene and the stored mode are compared after OutroSeconds has passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeButtons))]
    public void A_mode_button_sets_the_mode_and_loads_its_game(string button, ETypeGame mode, string label)
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        h.Advance(MenuScene.IntroSeconds);

        h.Tap(h.FindNode(button)!);
        h.Step();
        Assert.Equal(SceneNames.Menu, h.Engine.Scenes.ActiveScene);
        h.Advance(MenuScene.OutroSeconds);

        Assert.Equal(MenuScene.SceneOf(mode), h.Engine.Scenes.ActiveScene);
        Assert.Equal(mode, h.Data.idTypeGame);
        Assert.Equal(label, MenuScene.LabelOf(mode));
    }

    /// <summary>
    /// A tap on a mode button must leave the stored mode alone when the mode's scene is not
    /// registered, and put up a notice that goes away by itself without asking the engine to quit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeButtons))]
    public void A_mode_whose_game_is_missing_says_so_for_two_seconds_and_stays_on_the_menu(string button, ETypeGame mode, string label)
    {
        // a bare engine with the menu alone: no game has registered its scene
        var engine = new Engine(new SeededRandom(1));
        // (its settings popup reads the sound switches from a preference table of its own)
        using var dir = new Quillet.Tests.Platform.Storage.TempFolder();
        engine.Services.Set(new Quillet.Game.Prefs.FilePrefs(dir.Path));
        MenuScene.Register(engine);
        engine.Scenes.LoadNow(SceneNames.Menu);
        void Step(int frames, bool down = false, System.Numerics.Vector2 at = default)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.Frame(1f / 60f, new InputFrame(down, at));
            }
        }
        // One extra frame makes up for the cast to int, which drops a fraction of a frame and
        // could leave the intro unfinished.
        Step((int)(MenuScene.IntroSeconds * 60f) + 1);
        var node = engine.CanvasRoot.FindDeep(button)!;
        var at = Camera2D.CanvasToScreen(new System.Numerics.Vector2(node.Position.X, node.Position.Y));
        var menu = engine.CanvasRoot.GetBehaviourInChildren<MenuScene>()!;
        // A known starting value lets the later check on None show that the refused press did not
        // write the mode.
        Data.Of(engine).idTypeGame = ETypeGame.None;

        Step(2, down: true, at);
        Step(1, down: false, at);

        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveScene);
        Assert.False(engine.Scenes.Has(MenuScene.SceneOf(mode)));
        Assert.Equal($"{label} is not available", menu.NoticeText);
        Assert.Equal(ETypeGame.None, Data.Of(engine).idTypeGame);
        // At 60 frames a second, 108 frames are 1.8 s, with the notice still up; 12 more bring the
        // total to 120 frames, or 2 s, and it must be gone.
        Step(108);
        Assert.True(menu.IsNoticeShown);
        Step(12);
        Assert.False(menu.IsNoticeShown);
        Assert.False(engine.QuitRequested);
    }

    [Fact]
    public void Two_quick_presses_on_a_mode_start_it_once_after_preparing_the_mode()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        int loads = 0;
        var prepared = new List<ETypeGame>();
        // stand in for the game's own scene so the test does not depend on it
        h.Engine.Scenes.Register(SceneNames.GamePlay, _ => loads++);
        MenuRoutes.Of(h.Engine).PrepareMode = prepared.Add;
        h.Advance(MenuScene.IntroSeconds);
        var menu = h.Find<MenuScene>()!;
        var started = new List<ETypeGame>();
        menu.GameStarting += started.Add;

        // No frame runs between these calls, so the second and third arrive while the first choice
        // is still waiting for its outro. Bomb stays the mode even though the last call asks for
        // 8×8.
        menu.GotoBomb();
        menu.GotoBomb();
        menu.Goto8x8();
        h.Advance(MenuScene.OutroSeconds);

        Assert.Equal(1, loads);
        Assert.Equal(SceneNames.GamePlay, h.Engine.Scenes.ActiveScene);
        Assert.Equal(ETypeGame.Bomb, h.Data.idTypeGame);
        Assert.Equal([ETypeGame.Bomb], prepared);
        Assert.Equal([ETypeGame.Bomb], started);
    }

    [Fact]
    public void A_mode_press_during_the_intro_does_nothing()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        int loads = 0;
        h.Engine.Scenes.Register(SceneNames.Vantrel, _ => loads++);
        h.Step(3);
        var menu = h.Find<MenuScene>()!;
        menu.isEndEffect = false;

        h.Tap(h.FindNode("BtnVantrel")!);
        h.Step(2);

        Assert.Equal(0, loads);
        Assert.Equal(SceneNames.Menu, h.Engine.Scenes.ActiveScene);
        Assert.False(menu.IsNoticeShown);
    }

    [Theory]
    [InlineData("BtnSettings", "Settings are not available")]
    [InlineData("BtnRate", "Rating is not available")]
    [InlineData("BtnShare", "Sharing is not available")]
    public void A_round_button_without_a_route_shows_a_notice_and_with_one_takes_it(string button, string notice)
    {
        using (var bare = GameHarness.Create(SceneNames.Menu, registerServices: e => e.Services.Set(new MenuRoutes())))
        {
            // the games fill the routes at start; take them away again
            var none = MenuRoutes.Of(bare.Engine);
            none.OpenSettings = null;
            none.Rate = null;
            none.Share = null;
            bare.Advance(MenuScene.IntroSeconds);
            bare.Tap(bare.FindNode(button)!);
            Assert.Equal(notice, bare.Find<MenuScene>()!.NoticeText);
        }

        // The second half supplies routes that record a button's name; a list of exactly one name
        // proves that the tapped button ran its own route once and no neighbour's.
        var taken = new List<string>();
        var routes = new MenuRoutes
        {
            OpenSettings = _ => taken.Add("BtnSettings"),
            OpenLeaderboard = _ => taken.Add("BtnLeaderboard"),
            Rate = _ => taken.Add("BtnRate"),
            Share = _ => taken.Add("BtnShare"),
        };
        using var h = GameHarness.Create(SceneNames.Menu, registerServices: e => e.Services.Set(routes));
        h.Advance(MenuScene.IntroSeconds);
        h.Tap(h.FindNode(button)!);
        Assert.Equal([button], taken);
        Assert.False(h.Find<MenuScene>()!.IsNoticeShown);
    }

    /// <summary>
    /// Each row gives the popup id, whether Back quits, and how many times the route is called. Ids
    /// 0 and 2 quit, 3 and 5 go to BackInPopup with the id, and 1 and 6 do neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(2, true, 0)]
    [InlineData(1, false, 0)]
    [InlineData(3, false, 1)]
    [InlineData(5, false, 1)]
    [InlineData(6, false, 0)]
    public void Back_quits_with_no_popup_and_goes_to_the_open_popup_otherwise(int popup, bool quits, int routed)
    {
        var seen = new List<int>();
        using var h = GameHarness.Create(SceneNames.Menu, registerServices: e => e.Services.Set(new MenuRoutes { BackInPopup = (_, id) => seen.Add(id) }));
        h.Step(3);
        h.Data.idPopup = popup;

        h.PressBack();

        Assert.Equal(quits, h.Engine.QuitRequested);
        Assert.Equal(routed, seen.Count);
        if (routed > 0)
        {
            Assert.Equal(popup, seen[0]);
        }
    }

    [Fact]
    public void Every_menu_button_is_a_button_and_the_notice_lets_taps_through()
    {
        using var h = GameHarness.Create(SceneNames.Menu, registerServices: e => e.Services.Set(new MenuRoutes()));
        MenuRoutes.Of(h.Engine).Share = null;
        MenuRoutes.Of(h.Engine).OpenSettings = null;
        h.Advance(MenuScene.IntroSeconds);
        foreach (var name in new[] { "Btn8x8", "Btn10x10", "BtnBomb", "BtnTime", "BtnVantrel", "BtnSettings", "BtnLeaderboard", "BtnRate", "BtnShare" })
        {
            var node = h.FindNode(name);
            Assert.NotNull(node);
            Assert.NotNull(node!.GetBehaviour<UiButton>());
        }
        var menu = h.Find<MenuScene>()!;
        h.Tap(h.FindNode("BtnShare")!);
        Assert.True(menu.IsNoticeShown);
        // a notice is not a popup: nothing under it is blocked
        var at = h.FindNode("Notice")!.Position;
        Assert.Null(UiPointer.HitTop(h.Engine, new System.Numerics.Vector2(at.X, at.Y)));
        // Tapped straight after the Share notice came up: the button still reacts, and its text
        // replaces the earlier one.
        h.Tap(h.FindNode("BtnSettings")!);
        Assert.Equal("Settings are not available", menu.NoticeText);
        Assert.Equal(6f, h.Engine.Camera.HalfHeight);
    }
}
