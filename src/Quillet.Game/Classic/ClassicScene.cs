using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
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

        Cells cells = null!;
        var scene = ScreenBuilder.Build(world, ClassicSceneLayout.World(n, d, data.B_LEFT, data.B_BOT), ui => cells = ui["Cells"].AddBehaviour(new Cells()));
        var board = scene["board"];
        var bot = scene["bot"];
        var decoTop = scene["DecoTop"];
        var decoBot = scene["DecoBot"];
        var boomLayer = scene["boomLayer"];
        var spriteEnd = scene["spriteEnd"];

        var scoreEffect = ScoreAndEffect.Create(world);
        cells.ScoreEffect = scoreEffect;

        var light = new Node("FlashLight");
        world.AddChild(light);
        light.AddBehaviour(new FlashLight { Board = cells });

        var timeCount = TimeCount.Create(canvas);
        GamePlayUI.Create(canvas);
        GameOverController.Create(canvas);
        Setting.Create(canvas, onGameScreen: true);
        var blackOut = ScreenBuilder.Build(canvas, new Blocker("blackOut", Color.Black) { Order = 100 })["blackOut"];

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
