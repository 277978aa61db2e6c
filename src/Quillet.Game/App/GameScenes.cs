using Quillet.Platform;

namespace Quillet.Game.App;

/// <summary>Which scene is which. Each game registers its scenes here.</summary>
public static class GameScenes
{
    public static void Register(Engine engine, GameApp app)
    {
        Menu.MenuScene.Register(engine);
        engine.Scenes.Register(SceneNames.GamePlay, Classic.ClassicScene.Build);
    }
}
