using Quillet.Platform.Nodes;

namespace Quillet.Game.App;

/// <summary>
/// The bots of <c>--autoplay</c>, by scene: each game registers a factory for the scenes it can play.
/// When autoplay is on, the app attaches the bot to a node of every such scene it loads.
/// </summary>
public static class AutoplayBots
{
    private static readonly Dictionary<string, Func<GameApp, Behaviour>> Factories = new(StringComparer.Ordinal);

    public static void Register(string scene, Func<GameApp, Behaviour> factory) => Factories[scene] = factory;

    public static bool TryCreate(string scene, GameApp app, out Behaviour? bot)
    {
        bot = Factories.TryGetValue(scene, out var f) ? f(app) : null;
        return bot is not null;
    }
}
