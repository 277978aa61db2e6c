using Quillet.Platform;
using Quillet.Platform.Storage;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The slide-drop game's persisted counters and flags, one holder per run of the app (registered in the
/// engine's services at its first use). Best score, play counter and the one-time flags come from the
/// engine's key-value store, loaded when the holder is made; the item stocks and the saved-game flag are
/// read from the enciphering wrapper on every access. Changes of the stocks are announced first and
/// stored after, so a handler reading the property during the event still sees the old stock.
/// </summary>
public sealed class Entity
{
    public const string PREFIX_VANTREL = "VX_";
    public const string KEY_BEST_SCORE = "BestScore";
    public const string KEY_PLAY_COUNTER = "PlayCounter";
    public const string KEY_IS_TUTORIAL = "IsTutorial";
    public const string KEY_IS_RATE_US_ABLE = "IsRateUsAble";
    public const string KEY_IS_ITEM_MAGNETIC_ABLE = "IsItemMagneticAble";
    public const string KEY_HAMMER_ITEM = PREFIX_VANTREL + "HammerItem";
    public const string KEY_BOMB_ITEM = PREFIX_VANTREL + "BombItem";
    public const string KEY_IS_VANTREL_SAVE = PREFIX_VANTREL + "IsVantrelSave";

    public const int K_NumHammerAllowUse = 1;
    public const int K_NumBombAllowUse = 1;

    private readonly PlayerPrefsStore? _store;
    private readonly EncipheredPrefs? _enciphered;
    private readonly ISlideDropServices? _services;

    public int BestScore;
    public int CurrentScore;
    public int IsTutorial;
    public int IsRateUsAble;
    public int PlayCounter;
    public int IsItemMagneticAble;

    /// <summary>
    /// A holder over the given stores (none: every value is its default and nothing is kept); the plain
    /// values are read from <paramref name="store"/> now.
    /// </summary>
    public Entity(PlayerPrefsStore? store, EncipheredPrefs? enciphered, ISlideDropServices? services)
    {
        _store = store;
        _enciphered = enciphered;
        _services = services;
        if (store is null)
        {
            return;
        }
        BestScore = store.GetInt(KEY_BEST_SCORE);
        PlayCounter = store.GetInt(KEY_PLAY_COUNTER);
        IsTutorial = store.GetInt(KEY_IS_TUTORIAL);
        IsRateUsAble = store.GetInt(KEY_IS_RATE_US_ABLE);
        IsItemMagneticAble = store.GetInt(KEY_IS_ITEM_MAGNETIC_ABLE);
    }

    /// <summary>Raised with the new stock before it is stored.</summary>
    public event Action<int> OnChangeHammer = _ => { };

    /// <summary>Raised with the new stock before it is stored.</summary>
    public event Action<int> OnChangeBomb = _ => { };

    /// <summary>
    /// The holder of the run whose services these are, made from its stores at the first use and kept
    /// there. An engine without both stores (one the app never started) gets a holder of defaults, which
    /// gives way to a stored one once the stores are there.
    /// </summary>
    public static Entity Of(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var entity = services.TryGet<Entity>();
        if (entity is { _store: not null })
        {
            return entity;
        }
        var store = services.TryGet<PlayerPrefsStore>();
        var enciphered = services.TryGet<EncipheredPrefs>();
        bool stored = store is not null && enciphered is not null;
        if (entity is not null && !stored)
        {
            return entity;
        }
        entity = stored ? new Entity(store, enciphered, services.SlideDrop()) : new Entity(null, null, services.SlideDrop());
        services.Set(entity);
        return entity;
    }

    /// <summary>The holder of the run on <paramref name="engine"/> (made now when this is its first use).</summary>
    public static Entity Use(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Of(engine.Services);
    }

    /// <summary>Stores "BestScore" and submits the score to the slide-drop leaderboard; the caller sets <see cref="BestScore"/>.</summary>
    public void SetBestScore(int score)
    {
        _store?.SetInt(KEY_BEST_SCORE, score);
        _services?.SubmitScore(ETypeGame.Vantrel, score);
    }

    /// <summary>
    /// The best score to show: a best stored during a game that has not ended yet is already on disk
    /// although <see cref="BestScore"/> (the best before that game) is set only at its end.
    /// </summary>
    public int ShownBestScore => Math.Max(BestScore, _store?.GetInt(KEY_BEST_SCORE) ?? 0);

    /// <summary>Stores a plain counter in the engine's store.</summary>
    public void StoreInt(string key, int value) => _store?.SetInt(key, value);

    /// <summary>Stores a plain counter and writes the store to disk at once, for flags a crash must not lose.</summary>
    public void StoreIntNow(string key, int value)
    {
        _store?.SetInt(key, value);
        _store?.Save();
    }

    public int HammerItem
    {
        get => _enciphered?.GetInt(KEY_HAMMER_ITEM, 1) ?? 1;
        set
        {
            OnChangeHammer(value);
            _enciphered?.SetInt(KEY_HAMMER_ITEM, value);
            FlushStocks();
        }
    }

    public int BombItem
    {
        get => _enciphered?.GetInt(KEY_BOMB_ITEM, 1) ?? 1;
        set
        {
            OnChangeBomb(value);
            _enciphered?.SetInt(KEY_BOMB_ITEM, value);
            FlushStocks();
        }
    }

    // An item spent or earned is on disk at once: a kill right after it neither loses nor repeats it.
    private void FlushStocks() => _enciphered?.Store.Save();

    public bool IsVantrelSave
    {
        get => _enciphered?.GetBool(KEY_IS_VANTREL_SAVE) ?? false;
        set
        {
            if (_enciphered is null || _enciphered.GetBool(KEY_IS_VANTREL_SAVE) == value)
            {
                return;
            }
            // On disk when it changes (a game's first save, a final game over): the saved game written
            // after every turn resumes after a kill too, and a finished one does not come back.
            _enciphered.SetBool(KEY_IS_VANTREL_SAVE, value);
            _enciphered.Store.Save();
        }
    }
}
