using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// How the slide-drop screen's canvas is laid out: along the top the score panel (the current score,
/// the best under a small trophy, the big trophy that shows on a new best), the row of five buttons
/// opened from the menu button, menu and pause, restart and shop; the combo picture and the points
/// bubble over the board; and the popups (continue, pause, shop, game over) with the black curtain.
/// </summary>
public static class PlayScreenLayout
{
    private static readonly Color Cream = VantrelScene.Cream;
    private static readonly Color Brown = VantrelScene.Brown;
    private static readonly Color Gold = VantrelScene.Gold;
    internal static readonly Vector2 GroupIconSize = new(88f, 88f);
    private static readonly Vector2 TopIconSize = new(84f, 84f);
    private static readonly Vector2 SmallIconSize = new(76f, 76f);

    /// <summary>The icons of the row the menu button opens, left to right.</summary>
    public static readonly string[] GroupIcons = ["home", "sound", "rank", "rate", "share"];

    /// <summary>
    /// The board's world (one unit a cell, the board's lower left cell at the origin): the background,
    /// the board and the queue tray behind the bars, the warning over the two top rows, the column
    /// guide and the four stroke guides (one per bar width), all shown when needed, and the bars' group.
    /// </summary>
    public static UiPart[] World() =>
    [
        new Image("Background", SlideDropArt.Background, new(11f, 19.5f), new(3.5f, 4f)) { Depth = 5f, Order = -20 },
        new Image("BoardBack", SlideDropArt.Board, new(8.4f, 10.4f), new(3.5f, 4.5f)) { Depth = 4f, Order = -10 },
        new Image("QueueTray", SlideDropArt.BoardBack, new(8.4f, 2.3f), new(3.5f, -2f)) { Depth = 4f, Order = -10 },
        new Image("UI_WarningArea", SlideDropArt.Warning, new(8.2f, 2.1f), new(3.5f, 8.5f)) { Depth = 3f, Order = 3, Hidden = true },
        new Group("MoveGuide", new(0f, 4.5f)) { Hidden = true }.Has(
            new Image("Strip", SlideDropArt.Guide, new(1f, 10.2f)) { Depth = 2f, Order = 1 }),
        .. Enumerable.Range(1, 4).Select(w => new Image("StrokeGuide" + w, SlideDropArt.StrokeGuide(w), SlideDropArt.StrokeGuideSize(w)) { Order = 3, Hidden = true }),
        new Group("Board"),
    ];

    /// <summary>The loading screen: the logo and title, and the bar that fills under them.</summary>
    public static UiPart Loading() =>
        new Group("LoadingPanel").Has(
            new Image("Back", SlideDropArt.LoadingBack, new(720f, 1280f)),
            new Image("Logo", SlideDropArt.LoadingLogo, new(560f, 420f), new(0f, 170f)),
            new Label("Title", "SLIDE DROP", 78f, Cream, new(0f, -110f)) { Outline = Brown },
            new Image("BarFrame", SlideDropArt.LoadingBarFrame, SlideDropArt.LoadingBarSize + new Vector2(16f, 16f), new(0f, -300f)),
            new Image("ProgressBar", SlideDropArt.LoadingBarFill, SlideDropArt.LoadingBarSize, new(0f, -300f)) { Fill = 0f },
            new Label("Hint", "Loading…", 34f, Cream, new(0f, -370f)));

    /// <summary>The top of the screen; its buttons call <paramref name="canvasPlay"/>.</summary>
    public static UiPart Top(UICanvasPlay canvasPlay) =>
        new Group("Top") { Anchor = Anchor.Top }.Has(
            // The score panel keeps to the top, so that the row of item buttons fits between it and the board.
            // The panel lies under everything of the group; the trophy and its light sit between it and the
            // score, so the rays never cover the digits.
            new Group("GroupScore", new(0f, -72f)).Has(
                new Image("Panel", SlideDropArt.ScorePanel, new(420f, 124f)) { Order = -2 },
                new Label("UI_CurrentScore", "0", 62f, Cream, new(0f, -12f)) { Outline = Brown },
                new Group("BestRow", new(0f, 38f)).Has(
                    new Image("BestIcon", SlideDropArt.Trophy, new(34f, 34f), new(-58f, 0f)),
                    new Label("UI_BestScore", "0", 32f, Gold, new(8f, 0f)) { Outline = Brown }),
                new Image("UI_BestTrophy", SlideDropArt.Trophy, SlideDropArt.TrophySize, new(168f, -10f)) { Order = -1, Hidden = true }.Has(
                    new Image("Light", SlideDropArt.TrophyLight, SlideDropArt.TrophyLightSize) { Order = -1 })),
            // Five buttons between the menu and pause buttons, clear of both.
            new Group("GroupButtonPause", new(0f, -72f)).Has(
                [.. GroupIcons.Select((icon, i) => new Button("Btn_" + icon, SlideDropArt.Icon(icon), GroupIconSize, new(-200f + i * 100f, 0f))
                {
                    OnClick = icon switch
                    {
                        "home" => canvasPlay.HandleBtnHome_Click,
                        "sound" => canvasPlay.HandleBtnSound_Click,
                        "rank" => canvasPlay.HandleBtnRank_Click,
                        "rate" => canvasPlay.HandleBtnRate_Click,
                        _ => canvasPlay.HandleBtnShare_Click,
                    },
                })]),
            new Button("BtnMenu", SlideDropArt.Icon("menu"), TopIconSize, new(-300f, -70f)) { OnClick = canvasPlay.AnimationButtons },
            new Button("BtnPause", SlideDropArt.Icon("pause"), TopIconSize, new(300f, -70f)) { OnClick = canvasPlay.HandleBtnPause_Click },
            // The bottom strip belongs to the banner: the restart button sits under the pause button.
            new Button("BtnRestart", SlideDropArt.Icon("restart"), SmallIconSize, new(300f, -160f)) { OnClick = canvasPlay.HandleBtnRestart_Click },
            new Button("BtnShop", SlideDropArt.Icon("shop"), SmallIconSize, new(-300f, -160f)) { OnClick = canvasPlay.HandleBtnShop_Click });

    /// <summary>The combo picture and the points bubble, shown over the board when earned.</summary>
    public static UiPart[] Effects() =>
    [
        new Group("UI_ComboBox", new(0f, 200f)) { Order = 20, Alpha = 0f, Hidden = true }.Has(
            new Image("TextEffect", SlideDropArt.Combo(2), SlideDropArt.ComboSize)),
        new Group("UI_Score", new(0f, 60f)) { Order = 21, Alpha = 0f, Hidden = true }.Has(
            new Image("Bubble", SlideDropArt.PointsBubble, SlideDropArt.PointsSize),
            new Label("Text", "0", 60f, Cream, new(0f, -4f)) { Outline = Brown }),
    ];

    /// <summary>A closed popup: a backdrop that swallows touches and a box holding <paramref name="contents"/>.</summary>
    public static UiPart Popup(string name, Vector2 boxSize, params UiPart[] contents) =>
        new Group(name) { Closed = true }.Has(
            new Blocker("BG", new Color(0f, 0f, 0f, 0f)),
            new Group("Inbox").Has([new Image("Box", SlideDropArt.PopupBox, boxSize), .. contents]));

    /// <summary>A popup's ribbon with its title, at height <paramref name="y"/>.</summary>
    public static UiPart[] Title(string text, float y) =>
    [
        new Image("Ribbon", SlideDropArt.PopupRibbon, new(460f, 110f), new(0f, y)),
        new Label("Title", text, 52f, Cream, new(0f, y + 6f)) { Outline = Brown },
    ];

    /// <summary>A wide button of a popup with its caption.</summary>
    public static UiPart TextButton(string name, string sprite, Vector2 size, float y, string caption, float fontSize, Action? onClick) =>
        Button.WithText(name, sprite, size, new(0f, y), caption, fontSize, Cream, onClick);

    /// <summary>The continue offer: a digit counting down from 6, a tip, watch and decline.</summary>
    public static UiPart Continue(ScreenManager screens) =>
        Popup("Popup_Continue", SlideDropArt.PopupBoxSize, [
            .. Title("CONTINUE?", 300f),
            .. Enumerable.Range(1, 6).Reverse().Select(n =>
                new Image("Number" + n, SlideDropArt.Digit(n), SlideDropArt.DigitSize, new(0f, 120f)) { Scale = new Vector3(0f, 0f, 1f) }),
            new Label("TextTip", UIPop.Tips[0], 28f, Brown, new(0f, -30f)),
            TextButton("BtnWatch", SlideDropArt.ButtonVideo, new(360f, 100f), -150f, "   CONTINUE", 40f, screens.YesRewordWatch),
            TextButton("BtnNoThanks", SlideDropArt.ButtonOrange, new(240f, 72f), -260f, "No thanks", 30f, screens.NoContinuePop),
        ]);

    /// <summary>The pause popup: resume, restart, how to play, home, then the sound, music and symbols switches.</summary>
    public static UiPart Pause(UIPop pop, ScreenManager screens)
    {
        var wide = SlideDropArt.ButtonSize + new Vector2(80f, 0f);
        Action Clicked(Action then) => () =>
        {
            pop.OnClickSound(0);
            then();
        };
        return Popup("Popup_Pause", new(560f, 720f), [
            .. Title("PAUSED", 340f),
            TextButton("BtnResume", SlideDropArt.ButtonGreen, wide, 190f, "RESUME", 40f, Clicked(() => pop.ClosePopup(UIPop.PausePopup))),
            TextButton("BtnPauseRestart", SlideDropArt.ButtonBlue, wide, 78f, "RESTART", 40f, Clicked(screens.BtnReStart)),
            TextButton("BtnHowToPlay", SlideDropArt.ButtonBlue, wide, -34f, "HOW TO PLAY", 36f, Clicked(screens.OnTutorial)),
            TextButton("BtnPauseHome", SlideDropArt.ButtonOrange, wide, -146f, "HOME", 40f, Clicked(screens.BtnHome)),
            new Button("BtnSound", SlideDropArt.Icon("sound"), SlideDropArt.IconSize, new(-130f, -262f)) { OnClick = pop.HandleBtnSound_Click },
            new Button("BtnMusic", SlideDropArt.Icon("music"), SlideDropArt.IconSize, new(0f, -262f)) { OnClick = pop.HandleBtnMusic_Click },
            new Made("BtnSymbols", p => Access.ColourSymbolsSwitch.Create(p, new Vector2(130f, -262f), SlideDropArt.IconSize.X, caption: "").Node),
        ]);
    }

    /// <summary>The shop: the hammer stock and a free hammer for a rewarded video.</summary>
    public static UiPart Shop(UIPop pop) =>
        Popup("Popup_Shop", new(560f, 560f), [
            .. Title("SHOP", 250f),
            new Image("Hammer", SlideDropArt.ItemButton("hammer"), new(150f, 150f), new(-50f, 90f)),
            new Label("HammerText", "1", 64f, Brown, new(80f, 84f)),
            new Button("BtnFreeVideo", SlideDropArt.ButtonVideo, new(400f, 100f), new(0f, -50f)).Has(
                new Label("Text", "", 36f, Cream, new(30f, 0f))),
            TextButton("BtnShopClose", SlideDropArt.ButtonOrange, new(240f, 80f), -170f, "CLOSE", 34f, () =>
            {
                pop.OnClickSound(0);
                pop.ClosePopup(UIPop.ShopPopup);
            }),
        ]);

    /// <summary>The game-over panel: the score, a "new best" line, the best beside a trophy, play again and home.</summary>
    public static UiPart GameOver(ScreenManager screens) =>
        new Group("GameOverPanel") { Hidden = true }.Has(
            new Blocker("BG", new Color(0f, 0f, 0f, 0.7f)),
            new Group("Inbox").Has([
                new Image("Box", SlideDropArt.PopupBox, new(600f, 700f)),
                .. Title("GAME OVER", 330f),
                new Label("ScoreCaption", "SCORE", 34f, Brown, new(0f, 200f)),
                new Label("Score", "0", 96f, Brown, new(0f, 120f)),
                new Label("NewBest", "NEW BEST!", 36f, Gold, new(0f, 45f)) { Outline = Brown, Hidden = true },
                new Image("TrophyIcon", SlideDropArt.Trophy, new(64f, 64f), new(-80f, -30f)),
                new Label("BestCaption", "BEST", 30f, Brown, new(20f, -10f)),
                new Label("Best", "0", 44f, Brown, new(20f, -50f)),
                TextButton("BtnPlayAgain", SlideDropArt.ButtonGreen, SlideDropArt.ButtonSize + new Vector2(100f, 10f), -160f, "PLAY AGAIN", 40f, screens.OnBtnReStart),
                TextButton("BtnHome", SlideDropArt.ButtonOrange, SlideDropArt.ButtonSize - new Vector2(0f, 8f), -258f, "HOME", 36f, screens.GotoHomeGame),
            ]));

    /// <summary>The popups in front of the board, then the black curtain drawn over everything while the screen changes.</summary>
    public static UiPart Screens(UIPop pop, ScreenManager screens) =>
        new Group("Screens") { Order = 50 }.Has(
            Continue(screens),
            Pause(pop, screens),
            Shop(pop),
            GameOver(screens),
            new Blocker("BlackCurtain", new Color(0f, 0f, 0f, 0f)) { Order = 100, Hidden = true });
}
