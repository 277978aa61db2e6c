using Quillet.Platform;

namespace Quillet.Game.Menu;

/// <summary>
/// Where the menu's buttons lead, set once per run by the games in <c>GameScenes.Register</c>. A mode
/// button starts its game when the game's scene is registered; the other buttons act when their route
/// is set. Anything not wired yet shows a short notice instead.
/// </summary>
public sealed class MenuRoutes
{
    /// <summary>Runs after <see cref="Data.idTypeGame"/> is set and before the game's scene loads (a classic mode derives its board here).</summary>
    public Action<ETypeGame>? PrepareMode { get; set; }

    /// <summary>Opens the settings popup over the menu.</summary>
    public Action<MenuScene>? OpenSettings { get; set; }

    /// <summary>Opens the leaderboard over the menu.</summary>
    public Action<MenuScene>? OpenLeaderboard { get; set; }

    /// <summary>Opens the store's rating page.</summary>
    public Action<MenuScene>? Rate { get; set; }

    /// <summary>Shares the game (no text).</summary>
    public Action<MenuScene>? Share { get; set; }

    /// <summary>Back while a popup of the menu is open (settings 1, leaderboard 3, its notice 4, its rename 5), with the popup id.</summary>
    public Action<MenuScene, int>? BackInPopup { get; set; }

    /// <summary>The routes of this run, made on first use.</summary>
    public static MenuRoutes Of(Engine engine)
    {
        var routes = engine.Services.TryGet<MenuRoutes>();
        if (routes is null)
        {
            routes = new MenuRoutes();
            engine.Services.Set(routes);
        }
        return routes;
    }
}
