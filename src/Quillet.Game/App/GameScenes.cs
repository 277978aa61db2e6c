using Quillet.Platform;

namespace Quillet.Game.App;

/// <summary>Which scene is which. Each game registers its scenes here.</summary>
public static class GameScenes
{
    public static void Register(Engine engine, GameApp app)
    {
        Menu.MenuScene.Register(engine);
        engine.Scenes.Register(SceneNames.GamePlay, Classic.ClassicScene.Build);
        // Slide-drop: "Vantrel" is the loading screen, which brings up the board scene "Play".
        engine.Scenes.Register(SceneNames.Vantrel, SlideDropMeta.VantrelScene.BuildLoading);
        engine.Scenes.Register(SceneNames.Play, e => SlideDropMeta.VantrelScene.BuildPlay(e, app.Options.DataDir));
        Stats.StatsScene.Register(engine);
        Achievements.AchievementsScene.Register(engine);
    }
}
