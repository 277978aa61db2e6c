using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDropMeta;

/// <summary>Keeps the slide-drop camera at rest at (3.5, 4) with the half-height of the screen's aspect.</summary>
public sealed class CameraActive : Behaviour
{
    public static readonly Vector2 RestPosition = new(3.5f, 4f);

    /// <summary>Visible half-height, in cells, for a screen of aspect <paramref name="a"/> = width / height.</summary>
    public static float HalfHeightFor(float a) => a switch
    {
        <= 0.45f => 10.5f,
        <= 0.465f => 9.9f,
        <= 0.475f => 9.7f,
        <= 0.487f => 9.4f,
        <= 0.5f => 9.1f,
        <= 0.56f => 8.1f,
        <= 0.625f => 8.3f,
        <= 0.75f => 8.5f,
        _ => 8.7f,
    };

    protected override void Awake()
    {
        var cam = Engine.Camera;
        cam.Position = RestPosition;
        cam.HalfHeight = HalfHeightFor(cam.Aspect);
    }

    /// <summary>A short shake that ends back at rest.</summary>
    public void Shake()
    {
        var cam = Engine.Camera;
        Engine.Tweens.Float(0f, 1f, 0.3f, t =>
        {
            float s = (1f - t) * 0.12f;
            cam.Position = RestPosition + new Vector2(MathF.Sin(t * 60f) * s, MathF.Cos(t * 47f) * s);
        }).OnComplete(() => cam.Position = RestPosition).SetUpdate(true);
    }
}

/// <summary>Builds the two slide-drop scenes: the loading screen ("Vantrel") and the board ("Play").</summary>
public static class VantrelScene
{
    private static readonly Color Cream = Color.FromHex("#FFF4DC");
    private static readonly Color Brown = Color.FromHex("#5A3418");
    private static readonly Color Gold = Color.FromHex("#FFD35A");
    private static readonly Vector2 GroupIconSize = new(88f, 88f);

    /// <summary>The loading screen: a title, a bar that fills, then the board.</summary>
    public static void BuildLoading(Engine engine)
    {
        engine.Camera.Position = CameraActive.RestPosition;
        engine.Camera.HalfHeight = CameraActive.HalfHeightFor(engine.Camera.Aspect);
        var canvas = engine.CanvasRoot;
        PreloadPictures(engine);
        var panel = UiKit.Empty(canvas, "LoadingPanel");
        UiKit.Image(panel, "Back", SlideDropArt.LoadingBack, new Vector2(720f, 1280f));
        UiKit.Image(panel, "Logo", SlideDropArt.LoadingLogo, new Vector2(560f, 420f), new Vector2(0f, 170f));
        var title = UiKit.Label(panel, "Title", "SLIDE DROP", 78f, Cream, new Vector2(0f, -110f));
        ((TextVisual)title.Visual!).Outline = Brown;
        UiKit.Image(panel, "BarFrame", SlideDropArt.LoadingBarFrame, SlideDropArt.LoadingBarSize + new Vector2(16f, 16f), new Vector2(0f, -300f));
        var fill = UiKit.Image(panel, "ProgressBar", SlideDropArt.LoadingBarFill, SlideDropArt.LoadingBarSize, new Vector2(0f, -300f));
        ((SpriteVisual)fill.Visual!).FillAmount = 0f;
        UiKit.Label(panel, "Hint", "Loading…", 34f, Cream, new Vector2(0f, -370f));
        var loader = new Node("Loading");
        canvas.AddChild(loader);
        loader.AddBehaviour(new Loading { progressBar = fill, panel = panel });
    }

    /// <summary>
    /// Names every picture of the board at its playing size with preload sprites (never drawn), so
    /// that the pictures are painted a few a frame while the loading bar fills rather than in the
    /// middle of a game. The board scene names them too, so they stay ready while it is shown.
    /// </summary>
    private static void PreloadPictures(Engine engine)
    {
        var world = engine.WorldRoot.AddChild(new Node("Preload") { LocalPosition = new Vector3(3.5f, 4f, 10f) });
        void W(string name, Vector2 size, int frames = 1, float scale = 1f)
        {
            for (int f = 0; f < frames; f++)
            {
                world.AddChild(new Node(name)
                {
                    LocalScale = new Vector3(scale, scale, 1f),
                    Visual = new SpriteVisual(name, size) { Frame = f, Preload = true },
                });
            }
        }
        for (int w = 1; w <= 4; w++)
        {
            for (int k = 0; k < SlideDropArt.FacesPerWidth; k++)
            {
                W(SlideDropArt.Wood(w, k), SlideDropArt.BarSize(w));
            }
            W(SlideDropArt.Bomb(w), SlideDropArt.BarSize(w));
            W(SlideDropArt.StoneIntact(w), SlideDropArt.BarSize(w));
            W(SlideDropArt.StoneCracked(w), SlideDropArt.BarSize(w));
            W(SlideDropArt.Shadow(w), SlideDropArt.BarSize(w));
            W(SlideDropArt.BombGlow, SlideDropArt.BarSize(w) + new Vector2(0.25f, 0.25f));
            W(SlideDropArt.Electro(w), SlideDropArt.BarSize(w) + new Vector2(0.4f, 0.6f), 4);
            W(SlideDropArt.TutoLight(w), SlideDropArt.BarSize(w) + new Vector2(0.3f, 0.3f));
        }
        W(SlideDropArt.ArrowLeft, new Vector2(0.7f, 0.7f));
        W(SlideDropArt.ArrowRight, new Vector2(0.7f, 0.7f));
        W(SlideDropArt.Background, new Vector2(11f, 19.5f));
        for (int k = 0; k < SlideDropArt.FacesPerWidth; k++)
        {
            W(SlideDropArt.Burst("wood", k), new Vector2(1.2f, 1.2f), 8, 1.5f);
        }
        W(SlideDropArt.Burst("bomb", 0), new Vector2(1.2f, 1.2f), 8, 1.5f);
        W(SlideDropArt.Burst("stone", 0), new Vector2(1.2f, 1.2f), 8, 1.5f);
        W(SlideDropArt.Spark, new Vector2(0.45f, 0.45f));
        W(SlideDropArt.Guide, new Vector2(1f, 10.2f));
        W(SlideDropArt.Board, new Vector2(8.4f, 10.4f));
        W(SlideDropArt.BoardBack, new Vector2(8.4f, 2.3f));
        W(SlideDropArt.Warning, new Vector2(8.2f, 2.1f));
        W(SlideDropArt.ItemBomb, new Vector2(1.6f, 1.6f), SlideDropArt.ItemBombFrames);
        W(SlideDropArt.BombHighlight, new Vector2(8.6f, 1.3f));
        W(SlideDropArt.Blast, new Vector2(4f, 4f), 8);
        W(SlideDropArt.Magnet, new Vector2(2.4f, 2.4f));

        var canvas = engine.CanvasRoot.AddChild(new Node("PreloadCanvas"));
        void C(string name, Vector2 size)
        {
            canvas.AddChild(new Node(name) { Visual = new SpriteVisual(name, size) { Preload = true } });
        }
        for (int n = 2; n <= 11; n++)
        {
            C(SlideDropArt.Combo(n), SlideDropArt.ComboSize);
        }
        for (int n = 1; n <= 6; n++)
        {
            C(SlideDropArt.Digit(n), SlideDropArt.DigitSize);
        }
        C(SlideDropArt.PointsBubble, SlideDropArt.PointsSize);
        // the bubble pops in at twice its size
        C(SlideDropArt.PointsBubble, SlideDropArt.PointsSize * 2f);
        foreach (var icon in new[] { "home", "sound", "rank", "rate", "share" })
        {
            C(SlideDropArt.Icon(icon), GroupIconSize);
        }
        C(SlideDropArt.Icon("menu"), new Vector2(84f, 84f));
        C(SlideDropArt.Icon("pause"), new Vector2(84f, 84f));
        C(SlideDropArt.Icon("restart"), new Vector2(76f, 76f));
        C(SlideDropArt.ScorePanel, new Vector2(420f, 150f));
        C(SlideDropArt.Trophy, SlideDropArt.TrophySize);
        C(SlideDropArt.TrophyLight, SlideDropArt.TrophyLightSize);
        C(SlideDropArt.PopupBox, SlideDropArt.PopupBoxSize);
        C(SlideDropArt.PopupBox, new Vector2(600f, 700f));
        C(SlideDropArt.PopupRibbon, new Vector2(460f, 110f));
        foreach (var item in new[] { "hammer", "bomb", "magnet", "magnet_on" })
        {
            C(SlideDropArt.ItemButton(item), ItemButtons.ButtonSize);
        }
        C(SlideDropArt.ItemGlow, ItemButtons.ButtonSize * 1.6f);
        C(SlideDropArt.CountBadge, new Vector2(34f, 34f));
        C(SlideDropArt.PlusBadge, new Vector2(44f, 44f));
        C(SlideDropArt.Icon("shop"), new Vector2(76f, 76f));
    }

    /// <summary>The board scene with its controller, screens, popups and play-screen buttons.</summary>
    public static void BuildPlay(Engine engine, string dataDir)
    {
        Data.Of(engine).idTypeGame = ETypeGame.Vantrel;
        // The item buttons listen to the stocks from their first frame: the stores must be in place first.
        Entity.Use(engine);
        var world = engine.WorldRoot;
        Quillet.Game.Audio.VantrelSoundManager.Create(world);
        PreloadPictures(engine);
        var camera = world.AddChild(new Node("CameraActive"));
        camera.AddBehaviour(new CameraActive());

        if (GameConfigManager.In(engine) is not { } cfg || cfg.Node.IsDestroyed || !ReferenceEquals(cfg.Node.Engine, engine))
        {
            var fx = world.AddChild(new Node("GameConfigManager"));
            fx.AddBehaviour(new GameConfigManager());
        }

        world.AddChild(new Node("Background")
        {
            LocalPosition = new Vector3(3.5f, 4f, 5f),
            Visual = new SpriteVisual(SlideDropArt.Background, new Vector2(11f, 19.5f)),
            Order = -20,
        });
        world.AddChild(new Node("BoardBack")
        {
            LocalPosition = new Vector3(3.5f, 4.5f, 4f),
            Visual = new SpriteVisual(SlideDropArt.Board, new Vector2(8.4f, 10.4f)),
            Order = -10,
        });
        world.AddChild(new Node("QueueTray")
        {
            LocalPosition = new Vector3(3.5f, -2f, 4f),
            Visual = new SpriteVisual(SlideDropArt.BoardBack, new Vector2(8.4f, 2.3f)),
            Order = -10,
        });
        var warning = world.AddChild(new Node("UI_WarningArea")
        {
            LocalPosition = new Vector3(3.5f, 8.5f, 3f),
            Visual = new SpriteVisual(SlideDropArt.Warning, new Vector2(8.2f, 2.1f)),
            Order = 3,
        });
        warning.AddBehaviour(new WarningPulse());
        warning.SetActive(false);
        var guide = world.AddChild(new Node("MoveGuide") { LocalPosition = new Vector3(0f, 4.5f, 0f) });
        guide.AddChild(new Node("Strip")
        {
            Visual = new SpriteVisual(SlideDropArt.Guide, new Vector2(1f, 10.2f)),
            Order = 1,
            LocalPosition = new Vector3(0f, 0f, 2f),
        });
        guide.SetActive(false);
        var strokeGuides = new List<Node>(4);
        for (int w = 1; w <= 4; w++)
        {
            var stroke = world.AddChild(new Node("StrokeGuide" + w)
            {
                Visual = new SpriteVisual(SlideDropArt.StrokeGuide(w), SlideDropArt.StrokeGuideSize(w)),
                Order = 3,
            });
            stroke.SetActive(false);
            strokeGuides.Add(stroke);
        }
        var board = world.AddChild(new Node("Board"));

        // ---- canvas ----
        var canvas = engine.CanvasRoot;
        var top = UiKit.Empty(canvas, "Top");
        top.Anchor = Anchor.Top;
        // The score panel keeps to the top, so that the row of item buttons fits between it and the board.
        var groupScore = UiKit.Empty(top, "GroupScore", new Vector2(0f, -72f));
        // The panel lies under everything of the group; the trophy and its light sit between it and the
        // score, so the rays never cover the digits.
        UiKit.Image(groupScore, "Panel", SlideDropArt.ScorePanel, new Vector2(420f, 124f)).Order = -2;
        var current = UiKit.Label(groupScore, "UI_CurrentScore", "0", 62f, Cream, new Vector2(0f, -12f));
        ((TextVisual)current.Visual!).Outline = Brown;
        var bestRow = UiKit.Empty(groupScore, "BestRow", new Vector2(0f, 38f));
        UiKit.Image(bestRow, "BestIcon", SlideDropArt.Trophy, new Vector2(34f, 34f), new Vector2(-58f, 0f));
        var best = UiKit.Label(bestRow, "UI_BestScore", "0", 32f, Gold, new Vector2(8f, 0f));
        ((TextVisual)best.Visual!).Outline = Brown;
        var trophy = UiKit.Image(groupScore, "UI_BestTrophy", SlideDropArt.Trophy, SlideDropArt.TrophySize, new Vector2(168f, -10f));
        trophy.Order = -1;
        var light = UiKit.Image(trophy, "Light", SlideDropArt.TrophyLight, SlideDropArt.TrophyLightSize);
        light.Order = -1;
        trophy.AddBehaviour(new TrophyGlow());
        trophy.SetActive(false);

        var groupButtons = UiKit.Empty(top, "GroupButtonPause", new Vector2(0f, -72f));
        var canvasPlay = new UICanvasPlay { _groupScore = groupScore, _groupButtonPause = groupButtons };
        var popupRootHolder = new Node("Screens");
        canvas.AddChild(popupRootHolder);
        popupRootHolder.Order = 50;
        var pop = new UIPop();
        var screens = new ScreenManager { Popup_manager = pop };
        pop.screen_manager = screens;
        canvasPlay.popup_manager = pop;
        canvasPlay.screen_manager = screens;

        string[] groupIcons = ["home", "sound", "rank", "rate", "share"];
        for (int i = 0; i < groupIcons.Length; i++)
        {
            string icon = groupIcons[i];
            // Five buttons between the menu and pause buttons, clear of both.
            var b = UiKit.Button(groupButtons, "Btn_" + icon, SlideDropArt.Icon(icon), GroupIconSize, new Vector2(-200f + i * 100f, 0f));
            b.Clicked += icon switch
            {
                "home" => canvasPlay.HandleBtnHome_Click,
                "sound" => canvasPlay.HandleBtnSound_Click,
                "rank" => canvasPlay.HandleBtnRank_Click,
                "rate" => canvasPlay.HandleBtnRate_Click,
                _ => canvasPlay.HandleBtnShare_Click,
            };
            if (icon == "sound")
            {
                pop._soundImgs.Add(b.Node);
            }
        }
        UiKit.Button(top, "BtnMenu", SlideDropArt.Icon("menu"), new Vector2(84f, 84f), new Vector2(-300f, -70f), canvasPlay.AnimationButtons);
        UiKit.Button(top, "BtnPause", SlideDropArt.Icon("pause"), new Vector2(84f, 84f), new Vector2(300f, -70f), canvasPlay.HandleBtnPause_Click);

        // The bottom strip belongs to the banner: the restart button sits under the pause button.
        UiKit.Button(top, "BtnRestart", SlideDropArt.Icon("restart"), new Vector2(76f, 76f), new Vector2(300f, -160f), canvasPlay.HandleBtnRestart_Click);
        UiKit.Button(top, "BtnShop", SlideDropArt.Icon("shop"), new Vector2(76f, 76f), new Vector2(-300f, -160f), canvasPlay.HandleBtnShop_Click);
        var items = ItemButtons.Build(top, world);

        var combo = UiKit.Empty(canvas, "UI_ComboBox", new Vector2(0f, 200f));
        combo.Order = 20;
        var comboText = UiKit.Image(combo, "TextEffect", SlideDropArt.Combo(2), SlideDropArt.ComboSize);
        _ = comboText;
        combo.Alpha = 0f;
        combo.SetActive(false);
        var points = UiKit.Empty(canvas, "UI_Score", new Vector2(0f, 60f));
        points.Order = 21;
        UiKit.Image(points, "Bubble", SlideDropArt.PointsBubble, SlideDropArt.PointsSize);
        var pointsText = UiKit.Label(points, "Text", "0", 60f, Cream, new Vector2(0f, -4f));
        ((TextVisual)pointsText.Visual!).Outline = Brown;
        points.Alpha = 0f;
        points.SetActive(false);

        BuildContinuePopup(popupRootHolder, pop, screens);
        BuildPausePopup(popupRootHolder, pop, screens);
        ItemButtons.BuildShopPopup(popupRootHolder, pop);
        var gameOver = BuildGameOver(popupRootHolder, screens);
        screens.GameOverController = gameOver;

        var curtain = UiKit.Image(popupRootHolder, "BlackCurtain", "ui/solid", new Vector2(720f, 1280f));
        curtain.Tint = new Color(0f, 0f, 0f, 0f);
        curtain.Order = 100;
        curtain.Collider = new Quillet.Platform.Physics.RectCollider(new Vector2(720f, 1280f));
        curtain.SetActive(false);
        screens._blackCurtain = curtain;

        // ---- controller ----
        var controllerNode = new Node("GameController");
        var gc = new GameController
        {
            Daily = Quillet.Game.Daily.DailyChallenge.RunningIn(engine),
            BoardRoot = board,
            MoveGuide = guide,
            UI_WarningArea = warning,
            UI_BestScore = best,
            UI_CurrentScore = current,
            UI_ComboBox = combo,
            UI_Score = points,
            UI_BestTrophy = trophy,
            screen_manager = screens,
            popup_manager = pop,
            _canvasPlay = canvasPlay,
            cameraMain = camera,
        };
        for (int n = 2; n <= 11; n++)
        {
            gc.TextEffect_image.Add(SlideDropArt.Combo(n));
        }
        items.Link(gc);
        gc._strokeGuides.AddRange(strokeGuides);
        gc.UI_Tutorial_Cover.AddRange(TutorialCovers.Build(canvas));
        screens.game_manager = gc;
        canvasPlay._gameController = gc;
        world.AddChild(controllerNode);
        controllerNode.AddBehaviour(gc);
        var saveNode = world.AddChild(new Node("VantrelSaveManager"));
        saveNode.AddBehaviour(new VantrelSaveManager(dataDir, gc.Daily) { gameController = gc });
        var services = engine.Services.SlideDrop();
        if (services is QuietSlideDropServices quiet)
        {
            quiet.ContinueTarget = screens;
        }
        var uiNode = new Node("UICanvasPlay");
        canvas.AddChild(uiNode);
        uiNode.AddBehaviour(canvasPlay);
        popupRootHolder.AddBehaviour(pop);
        popupRootHolder.AddBehaviour(screens);
    }

    internal static (Node Root, Node Box) PopupRoot(Node parent, string name, int num, UIPop pop, Vector2 boxSize)
    {
        var root = UiKit.Empty(parent, name);
        var bg = UiKit.Blocker(root, "BG", new Color(0f, 0f, 0f, 0f));
        _ = bg;
        var box = UiKit.Empty(root, "Inbox");
        UiKit.Image(box, "Box", SlideDropArt.PopupBox, boxSize);
        root.SetActive(false);
        pop.PopupObjs[num] = root;
        return (root, box);
    }

    internal static Node Title(Node box, string text, float y)
    {
        UiKit.Image(box, "Ribbon", SlideDropArt.PopupRibbon, new Vector2(460f, 110f), new Vector2(0f, y));
        var t = UiKit.Label(box, "Title", text, 52f, Cream, new Vector2(0f, y + 6f));
        ((TextVisual)t.Visual!).Outline = Brown;
        return t;
    }

    private static void BuildContinuePopup(Node parent, UIPop pop, ScreenManager screens)
    {
        var (_, box) = PopupRoot(parent, "Popup_Continue", UIPop.ContinuePopup, pop, SlideDropArt.PopupBoxSize);
        Title(box, "CONTINUE?", 300f);
        for (int n = 6; n >= 1; n--)
        {
            var digit = UiKit.Image(box, "Number" + n, SlideDropArt.Digit(n), SlideDropArt.DigitSize, new Vector2(0f, 120f));
            digit.LocalScale = new Vector3(0f, 0f, 1f);
            pop.ContinueNumbers.Add(digit);
        }
        UiKit.Label(box, "TextTip", UIPop.Tips[0], 28f, Brown, new Vector2(0f, -30f));
        var watch = UiKit.TextButton(box, "BtnWatch", SlideDropArt.ButtonVideo, new Vector2(360f, 100f), new Vector2(0f, -150f), "   CONTINUE", 40f, Cream, screens.YesRewordWatch);
        _ = watch;
        UiKit.TextButton(box, "BtnNoThanks", SlideDropArt.ButtonOrange, new Vector2(240f, 72f), new Vector2(0f, -260f), "No thanks", 30f, Cream, screens.NoContinuePop);
    }

    private static void BuildPausePopup(Node parent, UIPop pop, ScreenManager screens)
    {
        var (_, box) = PopupRoot(parent, "Popup_Pause", UIPop.PausePopup, pop, new Vector2(560f, 720f));
        Title(box, "PAUSED", 340f);
        var wide = SlideDropArt.ButtonSize + new Vector2(80f, 0f);
        UiKit.TextButton(box, "BtnResume", SlideDropArt.ButtonGreen, wide, new Vector2(0f, 190f), "RESUME", 40f, Cream, () =>
        {
            pop.OnClickSound(0);
            pop.ClosePopup(UIPop.PausePopup);
        });
        UiKit.TextButton(box, "BtnPauseRestart", SlideDropArt.ButtonBlue, wide, new Vector2(0f, 78f), "RESTART", 40f, Cream, () =>
        {
            pop.OnClickSound(0);
            screens.BtnReStart();
        });
        UiKit.TextButton(box, "BtnHowToPlay", SlideDropArt.ButtonBlue, wide, new Vector2(0f, -34f), "HOW TO PLAY", 36f, Cream, () =>
        {
            pop.OnClickSound(0);
            screens.OnTutorial();
        });
        UiKit.TextButton(box, "BtnPauseHome", SlideDropArt.ButtonOrange, wide, new Vector2(0f, -146f), "HOME", 40f, Cream, () =>
        {
            pop.OnClickSound(0);
            screens.BtnHome();
        });
        var sound = UiKit.Button(box, "BtnSound", SlideDropArt.Icon("sound"), SlideDropArt.IconSize, new Vector2(-130f, -262f), pop.HandleBtnSound_Click);
        var music = UiKit.Button(box, "BtnMusic", SlideDropArt.Icon("music"), SlideDropArt.IconSize, new Vector2(0f, -262f), pop.HandleBtnMusic_Click);
        Access.ColourSymbolsSwitch.Create(box, new Vector2(130f, -262f), SlideDropArt.IconSize.X, caption: "");
        pop._soundImgs.Add(sound.Node);
        pop._musicImgs.Add(music.Node);
    }

    private static VantrelGameOverPanel BuildGameOver(Node parent, ScreenManager screens)
    {
        var root = UiKit.Empty(parent, "GameOverPanel");
        var bg = UiKit.Blocker(root, "BG", new Color(0f, 0f, 0f, 0.7f));
        _ = bg;
        var box = UiKit.Empty(root, "Inbox");
        UiKit.Image(box, "Box", SlideDropArt.PopupBox, new Vector2(600f, 700f));
        Title(box, "GAME OVER", 330f);
        UiKit.Label(box, "ScoreCaption", "SCORE", 34f, Brown, new Vector2(0f, 200f));
        var score = UiKit.Label(box, "Score", "0", 96f, Brown, new Vector2(0f, 120f));
        var newBest = UiKit.Label(box, "NewBest", "NEW BEST!", 36f, Gold, new Vector2(0f, 45f));
        ((TextVisual)newBest.Visual!).Outline = Brown;
        newBest.SetActive(false);
        UiKit.Image(box, "TrophyIcon", SlideDropArt.Trophy, new Vector2(64f, 64f), new Vector2(-80f, -30f));
        var bestCaption = UiKit.Label(box, "BestCaption", "BEST", 30f, Brown, new Vector2(20f, -10f));
        _ = bestCaption;
        var best = UiKit.Label(box, "Best", "0", 44f, Brown, new Vector2(20f, -50f));
        UiKit.TextButton(box, "BtnPlayAgain", SlideDropArt.ButtonGreen, SlideDropArt.ButtonSize + new Vector2(100f, 10f), new Vector2(0f, -160f), "PLAY AGAIN", 40f, Cream, screens.OnBtnReStart);
        UiKit.TextButton(box, "BtnHome", SlideDropArt.ButtonOrange, SlideDropArt.ButtonSize - new Vector2(0f, 8f), new Vector2(0f, -258f), "HOME", 36f, Cream, screens.GotoHomeGame);
        var panel = root.AddBehaviour(new VantrelGameOverPanel { ScoreText = score, BestText = best, Box = box, NewBest = newBest });
        root.SetActive(false);
        return panel;
    }
}

/// <summary>The warning over rows 8 and 9 pulses while it shows.</summary>
public sealed class WarningPulse : Behaviour
{
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Engine.Clock.UnscaledDeltaTime;
        Node.Tint = Node.Tint with { A = 0.55f + 0.35f * MathF.Sin(_t * 6f) };
    }
}

/// <summary>The best-score trophy's light turns slowly while the trophy shows.</summary>
public sealed class TrophyGlow : Behaviour
{
    protected override void Update()
    {
        if (Node.Find("Light") is { } light)
        {
            light.LocalRotation += 40f * Engine.Clock.UnscaledDeltaTime;
        }
        float s = 1f + 0.06f * MathF.Sin((float)Engine.Clock.UnscaledTime * 4f);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
