using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.App;

/// <summary>
/// The bots of <c>--autoplay</c>, by scene, one table per run: each game registers a factory for the
/// scenes it can play. When autoplay is on, the app attaches the bot to a node of every such scene it loads.
/// </summary>
public sealed class AutoplayBots
{
    private readonly Dictionary<string, Func<GameApp, Behaviour>> _factories = new(StringComparer.Ordinal);

    /// <summary>The table of the run on <paramref name="engine"/>, made at its first use.</summary>
    public static AutoplayBots Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrSet(() => new AutoplayBots());
    }

    /// <summary>Where the bots' lines go: standard output unless a host or a test says otherwise.</summary>
    public TextWriter Output
    {
        get => _output ?? Console.Out;
        set => _output = value;
    }

    private TextWriter? _output;

    /// <summary>Prints one line of a bot ("autoplay: …") at once, for the scripts that read them.</summary>
    public void Say(string line)
    {
        var output = Output;
        output.WriteLine(line);
        output.Flush();
    }

    public void Register(string scene, Func<GameApp, Behaviour> factory) => _factories[scene] = factory;

    public bool TryCreate(string scene, GameApp app, out Behaviour? bot)
    {
        bot = _factories.TryGetValue(scene, out var f) ? f(app) : null;
        return bot is not null;
    }
}
