/*
 * Assembles the slide-drop game's two scenes and holds the small camera, warning and trophy
 * behaviours that animate the board. BuildLoading places the camera itself and hands the progress
 * bar to a Loading behaviour, while BuildPlay leaves the camera to CameraActive. Both call
 * PreloadPictures, whose names and sizes have to match what the board draws. BuildPlay runs in a
 * fixed order: stores first, then the world and canvas layouts, then the controller that takes
 * nodes from both. The managers refer to one another, so they are created early, linked as their
 * nodes appear, and attached as behaviours at the end.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDropMeta;

/// <summary>Keeps the slide-drop camera at rest at (3.5, 4) with the half-height of the screen's aspect.</summary>
public sealed class CameraActive : Behaviour
{
    /// <summary>
    /// Shared by the loading screen, the board camera and every frame of a shake, so the view does
    /// not jump between the two scenes.
    /// </summary>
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
        // The aspect is read once, when the behaviour wakes. The arms of HalfHeightFor are tried
        // from the top, so each bound only has to exclude what the earlier ones took: 0.47 fails
        // 0.465 and gets 9.7. At aspect 0.5 the half-height is 9.1, which shows 18.2 cells by 9.1.
        cam.HalfHeight = HalfHeightFor(cam.Aspect);
    }

    /// <summary>A short shake that ends back at rest.</summary>
    public void Shake()
    {
        var cam = Engine.Camera;
        Engine.Tweens.Float(0f, 1f, 0.3f, t =>
        {
            // The amplitude falls in a straight line from 0.12 cells at t = 0 through 0.06 at t =
            // 0.5 to nothing at t = 1.
            float s = (1f - t) * 0.12f;
            // The offset is added to the rest position, not to the current one, so overlapping
            // shakes cannot make the camera drift. The different sine and cosine rates keep the
            // path from being a plain circle.
            cam.Position = RestPosition + new Vector2(MathF.Sin(t * 60f) * s, MathF.Cos(t * 47f) * s);
        }).OnComplete(() => cam.Position = RestPosition).SetUpdate(true);
    }
}

/// <summary>Builds the two slide-drop scenes: the loading screen ("Vantrel") and the board ("Play").</summary>
public static class VantrelScene
{
    internal static readonly Color Cream = Color.FromHex("#FFF4DC");
    internal static readonly Color Brown = Color.FromHex("#5A3418");
    internal static readonly Color Gold = Color.FromHex("#FFD35A");

    /// <summary>The loading screen: a title, a bar that fills, then the board.</summary>
    public static void BuildLoading(Engine engine)
    {
        // This scene adds no CameraActive, so the same rest position and half-height are set by
        // hand.
        engine.Camera.Position = CameraActive.RestPosition;
        engine.Camera.HalfHeight = CameraActive.HalfHeightFor(engine.Camera.Aspect);
        var canvas = engine.CanvasRoot;
        PreloadPictures(engine);
        var loading = ScreenBuilder.Build(canvas, PlayScreenLayout.Loading());
        var panel = loading["LoadingPanel"];
        var fill = loading["ProgressBar"];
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
        // World pictures are measured in cells and hang under this node; canvas pictures get a
        // holder of their own further down.
        var world = engine.WorldRoot.AddChild(new Node("Preload") { LocalPosition = new Vector3(3.5f, 4f, 10f) });
        // Adds one node per animation frame, numbered from 0. The scale goes on the node and not
        // into the size: a burst of size 1.2 at scale 1.5 covers 1.8 cells.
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
        // The bar widths run from 1 to 4 cells, and each width has its own pictures.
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
            // One picture name serves all four widths, but it is listed at each size because
            // preloading is by playing size.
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
        // Canvas counterpart of W, for still pictures only: it sets neither frame nor scale.
        void C(string name, Vector2 size)
        {
            canvas.AddChild(new Node(name) { Visual = new SpriteVisual(name, size) { Preload = true } });
        }
        // The same range, 2 to 11, fills TextEffect_image in BuildPlay; change both loops
        // together.
        for (int n = 2; n <= 11; n++)
        {
            C(SlideDropArt.Combo(n), SlideDropArt.ComboSize);
        }
        // These are the digits of the continue countdown, which BuildPlay collects as Number6 down
        // to Number1.
        for (int n = 1; n <= 6; n++)
        {
            C(SlideDropArt.Digit(n), SlideDropArt.DigitSize);
        }
        C(SlideDropArt.PointsBubble, SlideDropArt.PointsSize);
        // the bubble pops in at twice its size
        C(SlideDropArt.PointsBubble, SlideDropArt.PointsSize * 2f);
        foreach (var icon in new[] { "home", "sound", "rank", "rate", "share" })
        {
            C(SlideDropArt.Icon(icon), PlayScreenLayout.GroupIconSize);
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

        // An existing config manager is kept only if its node is alive and belongs to this engine;
        // one that is missing, destroyed or from another engine is replaced by a new one.
        if (GameConfigManager.In(engine) is not { } cfg || cfg.Node.IsDestroyed || !ReferenceEquals(cfg.Node.Engine, engine))
        {
            var fx = world.AddChild(new Node("GameConfigManager"));
            fx.AddBehaviour(new GameConfigManager());
        }

        var scene = ScreenBuilder.Build(world, PlayScreenLayout.World(), ui => ui["UI_WarningArea"].AddBehaviour(new WarningPulse()));
        var warning = scene["UI_WarningArea"];
        var guide = scene["MoveGuide"];
        var strokeGuides = new List<Node>(4);
        for (int w = 1; w <= 4; w++)
        {
            // Added in rising width, so the guide for width w sits at index w - 1.
            strokeGuides.Add(scene["StrokeGuide" + w]);
        }
        var board = scene["Board"];

        // ---- canvas ----
        var canvas = engine.CanvasRoot;
        // These three objects exist before any layout because the layouts take them as arguments
        // and the build callbacks fill their fields. They become behaviours only at the end of the
        // method.
        var canvasPlay = new UICanvasPlay();
        var pop = new UIPop();
        var screens = new ScreenManager { Popup_manager = pop };
        pop.screen_manager = screens;
        canvasPlay.popup_manager = pop;
        canvasPlay.screen_manager = screens;
        var head = ScreenBuilder.Build(canvas, PlayScreenLayout.Top(canvasPlay), ui =>
        {
            canvasPlay._groupScore = ui["GroupScore"];
            canvasPlay._groupButtonPause = ui["GroupButtonPause"];
            pop._soundImgs.Add(ui["Btn_sound"]);
            ui["UI_BestTrophy"].AddBehaviour(new TrophyGlow());
        });
        var current = head["UI_CurrentScore"];
        var best = head["UI_BestScore"];
        var trophy = head["UI_BestTrophy"];
        // The item buttons are built before the controller exists, so they receive it later
        // through Link.
        var items = ItemButtons.Build(head["Top"], world);

        var popups = ScreenBuilder.Build(canvas, [PlayScreenLayout.Screens(pop, screens), .. PlayScreenLayout.Effects()], ui =>
        {
            pop.PopupObjs[UIPop.ContinuePopup] = ui["Popup_Continue"];
            pop.PopupObjs[UIPop.PausePopup] = ui["Popup_Pause"];
            pop.PopupObjs[UIPop.ShopPopup] = ui["Popup_Shop"];
            // Counts down so that the list is in display order: index 0 holds Number6 and index 5
            // holds Number1.
            for (int n = 6; n >= 1; n--)
            {
                pop.ContinueNumbers.Add(ui["Number" + n]);
            }
            // Second entry in the sound image list, after the play screen's button, so that the
            // popup manager holds both sound buttons.
            pop._soundImgs.Add(ui["Popup_Pause/Inbox/BtnSound"]);
            pop._musicImgs.Add(ui["Popup_Pause/Inbox/BtnMusic"]);
            ui["Popup_Shop"].AddBehaviour(new UIShopController
            {
                _hammerText = ui["HammerText"],
                _descriptionFreeVideo = ui["BtnFreeVideo/Text"],
                _btnFreeVideo = ui.Button("BtnFreeVideo"),
            });
            var box = ui["GameOverPanel/Inbox"];
            // Find gives null for an absent child and the exclamation marks only silence the
            // compiler, so Score, Best and NewBest must keep these names in the layout.
            screens.GameOverController = ui["GameOverPanel"].AddBehaviour(new VantrelGameOverPanel { ScoreText = box.Find("Score")!, BestText = box.Find("Best")!, Box = box, NewBest = box.Find("NewBest")! });
            screens._blackCurtain = ui["BlackCurtain"];
        });
        var popupRootHolder = popups["Screens"];
        var combo = popups["UI_ComboBox"];
        var points = popups["UI_Score"];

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
            // The index is the combo minus 2: a combo of 2 reads entry 0, and 11 reads entry 9,
            // the last.
            gc.TextEffect_image.Add(SlideDropArt.Combo(n));
        }
        items.Link(gc);
        gc._strokeGuides.AddRange(strokeGuides);
        gc.UI_Tutorial_Cover.AddRange(TutorialCovers.Build(canvas));
        screens.game_manager = gc;
        canvasPlay._gameController = gc;
        world.AddChild(controllerNode);
        // Attached only after the item link, guides, tutorial covers and back references are set,
        // so the controller's start-up code finds them filled.
        controllerNode.AddBehaviour(gc);
        var saveNode = world.AddChild(new Node("VantrelSaveManager"));
        // Takes the controller's own Daily value, so saving and play agree on whether a daily
        // challenge is running.
        saveNode.AddBehaviour(new VantrelSaveManager(dataDir, gc.Daily) { gameController = gc });
        var services = engine.Services.SlideDrop();
        // Only this implementation has a ContinueTarget to set; other services are left as they
        // are.
        if (services is QuietSlideDropServices quiet)
        {
            quiet.ContinueTarget = screens;
        }
        var uiNode = new Node("UICanvasPlay");
        canvas.AddChild(uiNode);
        uiNode.AddBehaviour(canvasPlay);
        // The popup and screen managers share the "Screens" node, while the play canvas has its
        // own.
        popupRootHolder.AddBehaviour(pop);
        popupRootHolder.AddBehaviour(screens);
    }
}

/// <summary>The warning over rows 8 and 9 pulses while it shows.</summary>
public sealed class WarningPulse : Behaviour
{
    private float _t;

    /// <summary>
    /// Restarts the wave, so each showing begins at the middle opacity of 0.55.
    /// </summary>
    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Engine.Clock.UnscaledDeltaTime;
        // The opacity swings between 0.2 and 0.9 about once a second (2π / 6 ≈ 1.05 s), and the
        // colour itself is kept. Unscaled time keeps the pulse independent of the game's time
        // scale.
        Node.Tint = Node.Tint with { A = 0.55f + 0.35f * MathF.Sin(_t * 6f) };
    }
}

/// <summary>The best-score trophy's light turns slowly while the trophy shows.</summary>
public sealed class TrophyGlow : Behaviour
{
    protected override void Update()
    {
        // Without a "Light" child the turning is skipped, but the trophy still pulses.
        if (Node.Find("Light") is { } light)
        {
            // At 40 degrees a second a full turn takes 9 seconds.
            light.LocalRotation += 40f * Engine.Clock.UnscaledDeltaTime;
        }
        // The trophy also breathes between 0.94 and 1.06 of its size, about every 1.6 seconds. The
        // scale comes from the clock's total time, so no phase is stored, and it overwrites any
        // other scale set on this node each frame.
        float s = 1f + 0.06f * MathF.Sin((float)Engine.Clock.UnscaledTime * 4f);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
