using Quillet.Game.Prefs;
using Quillet.Platform;

namespace Quillet.Game;

/// <summary>Game mode; the value before the menu sets one is <see cref="Vantrel"/>.</summary>
public enum ETypeGame
{
    None = 0,
    Classic8x8 = 8,
    Time = 9,
    Classic10x10 = 10,
    Bomb = 11,
    Vantrel = 12,
}

/// <summary>What a completed rewarded advertisement grants.</summary>
public enum ETypeRewardAd
{
    None = 0,
    Hammer = 1,
    Bomb = 2,
    Continue = 3,
}

/// <summary>
/// The shared state of one run of the games: the running mode, the open popup and the shared flags.
/// The app makes one as it starts and keeps it in the engine's services; a behaviour reaches it
/// through its engine (<see cref="Of(Engine)"/>), a plain class is handed it. Each subsystem adds its
/// own members in a partial file of its folder (the classic board's configuration, the sound and
/// music switches).
/// </summary>
public sealed partial class Data
{
    private readonly Func<FilePrefs> _prefs;

    /// <summary>The state of a new run whose switches and counters are kept in the store <paramref name="prefs"/> gives.</summary>
    public Data(Func<FilePrefs> prefs) => _prefs = prefs;

    // the preference table of the run: the sound and music switches are read from it on every access
    private FilePrefs FilePrefs => _prefs();

    /// <summary>The running game mode.</summary>
    public ETypeGame idTypeGame = ETypeGame.Vantrel;

    /// <summary>The open popup the Back key acts on (0: none).</summary>
    public int idPopup;

    public bool isPauseGame;
    public bool isGameOver;
    public bool isPlayEffect;
    public bool isHaveRocketFly;

    /// <summary>The state of the run <paramref name="engine"/> belongs to (a fresh one on an engine the app did not start).</summary>
    public static Data Of(Engine engine) => Of(engine.Services);

    /// <summary>The state of the run these services belong to (a fresh one when none is registered).</summary>
    public static Data Of(ServiceRegistry services)
    {
        var data = services.TryGet<Data>();
        if (data is null)
        {
            data = new Data(() => FilePrefs.Of(services));
            services.Set(data);
        }
        return data;
    }
}
