using System.Globalization;
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Services;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;

namespace Quillet.Game.Achievements;

/// <summary>
/// The achievements page: every achievement with its star (gold when earned), what it asks, and its
/// progress as a bar and as "counter / target". Back returns to the menu.
/// </summary>
public sealed class AchievementsScene : Behaviour
{
    public const string SceneName = "Achievements";

    public const float RowHeight = 50f;

    public static readonly Color Ink = Color.FromHex("#5B3A29");
    public static readonly Color Muted = Color.FromHex("#9A7B66");
    public static readonly Color BarBack = Color.FromHex("#E9D8C4");
    public static readonly Color BarFill = Color.FromHex("#F2A93B");
    public static readonly Color BarDone = Color.FromHex("#5CB85C");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, e => Build(e));

    public static AchievementsScene Build(Engine engine)
    {
        engine.Camera.Position = Vector2.Zero;
        engine.Camera.HalfHeight = 6f;
        var book = AchievementBook.Of(engine);
        var scene = new AchievementsScene();
        var ui = ScreenBuilder.Build(engine.CanvasRoot, AchievementsLayout.Parts(scene, book, engine));
        ui["Achievements"].AddBehaviour(scene);
        return scene;
    }

    protected override void Update()
    {
        if (BackKey.Pressed(Engine))
        {
            Back();
        }
    }

    public void Back() => Engine.Scenes.LoadScene(SceneNames.Menu);
}
