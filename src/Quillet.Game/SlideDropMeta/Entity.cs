using Quillet.Platform;
using Quillet.Platform.Storage;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The slide-drop game's persisted counters and flags. Best score, play counter and the one-time flags
/// come from the engine's key-value store, loaded once; the item stocks and the saved-game flag are
/// read from the enciphering wrapper on every access. Changes of the stocks are announced first and
/// stored after, so a handler reading the property during the event still sees the old stock.
/// </summary>
public static class Entity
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

    private static PlayerPrefsStore? _store;
    private static EncipheredPrefs? _enciphered;
    private static ISlideDropServices? _services;

    public static int BestScore;
    public static int CurrentScore;
    public static int IsTutorial;
    public static int IsRateUsAble;
    public static int PlayCounter;
    public static int IsItemMagneticAble;

    /// <summary>Raised with the new stock before it is stored.</summary>
    public static event Action<int> OnChangeHammer = _ => { };

    /// <summary>Raised with the new stock before it is stored.</summary>
    public static event Action<int> OnChangeBomb = _ => { };

    /// <summary>
    /// Points the holder at the stores of a running game (the first use of the holder in that run):
    /// the plain values are loaded once per store; a new store (a new run) loads them again.
    /// </summary>
    public static void Use(Engine engine)
    {
        var store = engine.Services.TryGet<PlayerPrefsStore>();
        var enciphered = engine.Services.TryGet<EncipheredPrefs>();
        _services = engine.Services.SlideDrop();
        if (store is null || enciphered is null)
        {
            return;
        }
        if (ReferenceEquals(store, _store) && ReferenceEquals(enciphered, _enciphered))
        {
            return;
        }
        _store = store;
        _enciphered = enciphered;
        OnChangeHammer = _ => { };
        OnChangeBomb = _ => { };
        BestScore = store.GetInt(KEY_BEST_SCORE);
        PlayCounter = store.GetInt(KEY_PLAY_COUNTER);
        IsTutorial = store.GetInt(KEY_IS_TUTORIAL);
        IsRateUsAble = store.GetInt(KEY_IS_RATE_US_ABLE);
        IsItemMagneticAble = store.GetInt(KEY_IS_ITEM_MAGNETIC_ABLE);
        CurrentScore = 0;
    }

    /// <summary>Stores "BestScore" and submits the score to the slide-drop leaderboard; the caller sets <see cref="BestScore"/>.</summary>
    public static void SetBestScore(int score)
    {
        _store?.SetInt(KEY_BEST_SCORE, score);
        _services?.SubmitScore(ETypeGame.Vantrel, score);
    }

    /// <summary>
    /// The best score to show: a best stored during a game that has not ended yet is already on disk
    /// although <see cref="BestScore"/> (the best before that game) is set only at its end.
    /// </summary>
    public static int ShownBestScore => Math.Max(BestScore, _store?.GetInt(KEY_BEST_SCORE) ?? 0);

    /// <summary>Stores a plain counter in the engine's store.</summary>
    public static void StoreInt(string key, int value) => _store?.SetInt(key, value);

    /// <summary>Stores a plain counter and writes the store to disk at once, for flags a crash must not lose.</summary>
    public static void StoreIntNow(string key, int value)
    {
        _store?.SetInt(key, value);
        _store?.Save();
    }

    public static int HammerItem
    {
        get => _enciphered?.GetInt(KEY_HAMMER_ITEM, 1) ?? 1;
        set
        {
            OnChangeHammer(value);
            _enciphered?.SetInt(KEY_HAMMER_ITEM, value);
            FlushStocks();
        }
    }

    public static int BombItem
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
    private static void FlushStocks() => _enciphered?.Store.Save();

    public static bool IsVantrelSave
    {
        get => _enciphered?.GetBool(KEY_IS_VANTREL_SAVE) ?? false;
        set => _enciphered?.SetBool(KEY_IS_VANTREL_SAVE, value);
    }
}
