using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Ui;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>Makes the mode objects of a play screen; a run that registers its own in the engine's services plays with those.</summary>
public sealed record ClassicModeFactory(Func<Engine, ClassicModeSet> Make);

/// <summary>Builds the classic play screen ("GamePlay") for the mode set in <see cref="Data"/>.</summary>
public static class ClassicScene
{
    /// <summary>Makes the mode objects of a play screen of the run <paramref name="engine"/> belongs to (the plain set unless one was registered).</summary>
    public static Func<Engine, ClassicModeSet> ModeFactory(Engine engine) =>
        engine.Services.TryGet<ClassicModeFactory>()?.Make ?? (_ => new ClassicModeSet());

    public static void Build(Engine engine)
    {
        engine.Camera.Position = Vector2.Zero;
        engine.Camera.HalfHeight = 6f;
        var world = engine.WorldRoot;
        var canvas = engine.CanvasRoot;
        var data = Data.Of(engine);
        int n = data.MATRIX_N;
        float d = data.DISTANCE_BLOCK;

        var backdrop = new Node("Backdrop")
        {
            Visual = new SpriteVisual(ClassicArt.Backdrop, new Vector2(6.75f, 12f)),
            LocalPosition = new Vector3(0f, 0f, 10f),
            Order = -10,
        };
        world.AddChild(backdrop);

        // The board group flies in from above; its cells sit so that at rest they are where the board says.
        var board = new Node("board") { LocalPosition = new Vector3(0f, GameBlockManager.BoardAwayY, 0f) };
        world.AddChild(board);
        var centre = new Vector3(data.B_LEFT + (n - 1) * 0.5f * d, data.B_BOT + (n - 1) * 0.5f * d, 1f);
        var frame = new Node("BoardFrame")
        {
            Visual = new SpriteVisual(ClassicArt.Board, ClassicArt.BoardSize(n, d)),
            LocalPosition = centre - new Vector3(0f, GameBlockManager.BoardRestY, 0f),
            Order = 0,
        };
        board.AddChild(frame);
        var cellsNode = new Node("Cells") { LocalPosition = new Vector3(0f, -GameBlockManager.BoardRestY, 0f) };
        board.AddChild(cellsNode);
        var cells = cellsNode.AddBehaviour(new Cells());

        var bot = new Node("bot") { LocalPosition = new Vector3(0f, GameBlockManager.TrayAwayY, 0f) };
        world.AddChild(bot);
        bot.AddChild(new Node("Tray")
        {
            Visual = new SpriteVisual(ClassicArt.Tray, ClassicArt.TraySize),
            LocalPosition = new Vector3(0f, 0f, 1f),
            Order = -1,
        });

        var decoTop = new Node("DecoTop")
        {
            Visual = new SpriteVisual("classic/deco_top", new Vector2(6.2f, 0.34f)),
            LocalPosition = new Vector3(0f, centre.Y + n * d * 0.5f + 0.24f, 2f),
        };
        world.AddChild(decoTop);
        var decoBot = new Node("DecoBot")
        {
            Visual = new SpriteVisual("classic/deco_bot", new Vector2(6.2f, 0.22f)),
            LocalPosition = new Vector3(0f, centre.Y - n * d * 0.5f - 0.19f, 2f),
        };
        world.AddChild(decoBot);

        var boomLayer = new Node("boomLayer")
        {
            Visual = new SpriteVisual("classic/boom_layer", new Vector2(6.75f, 12f)),
            LocalPosition = new Vector3(0f, 0f, 9f),
            Order = -9,
        };
        world.AddChild(boomLayer);
        boomLayer.SetActive(false);

        var spriteEnd = new Node("spriteEnd")
        {
            Visual = new SpriteVisual(ClassicArt.End(0), ClassicArt.EndSize),
            LocalPosition = new Vector3(0f, 0.9f, -5f),
            Order = 9,
        };
        world.AddChild(spriteEnd);
        spriteEnd.SetActive(false);

        var scoreEffect = ScoreAndEffect.Create(world);
        cells.ScoreEffect = scoreEffect;

        var light = new Node("FlashLight");
        world.AddChild(light);
        light.AddBehaviour(new FlashLight { Board = cells });

        var timeCount = TimeCount.Create(canvas);
        GamePlayUI.Create(canvas);
        GameOverController.Create(canvas);
        Setting.Create(canvas, onGameScreen: true);
        var blackOut = Ui.Ui.Blocker(canvas, "blackOut", Color.Black);
        blackOut.Order = 100;

        var managerNode = new Node("GameBlockManager");
        world.AddChild(managerNode);
        var manager = new GameBlockManager
        {
            board = board,
            bot = bot,
            blackOut = blackOut,
            spriteEnd = spriteEnd,
            boomLayer = boomLayer,
            mSkeletonGraphicTop = decoTop,
            mSkeletonGraphicBot = decoBot,
            cells = cells,
        };
        manager.Modes = ModeFactory(engine)(engine);
        manager.Modes.Time.Panel = timeCount;
        managerNode.AddBehaviour(manager);
    }
}
