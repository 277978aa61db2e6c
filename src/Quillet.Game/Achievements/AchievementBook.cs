using Quillet.Platform;
using Quillet.Platform.Storage;

namespace Quillet.Game.Achievements;

/// <summary>
/// The achievement counters, kept as integer entries of the engine store under the achievements'
/// keys. An event moves every counter it concerns; a counter that reaches its target earns the
/// achievement, which is written to disk at once (the store is saved there and then) and announced.
/// Counters below their targets are saved with the store as ever (pause, quit) and at each game's end.
/// </summary>
public sealed class AchievementBook
{
    private readonly PlayerPrefsStore _store;

    public AchievementBook(PlayerPrefsStore store)
    {
        _store = store;
    }

    /// <summary>Raised once when an achievement is earned.</summary>
    public event Action<Achievement>? Earned;

    /// <summary>The book of this engine (made on first use, over the engine store).</summary>
    public static AchievementBook Of(Engine engine)
    {
        if (engine.Services.TryGet<AchievementBook>() is { } existing)
        {
            return existing;
        }
        var book = new AchievementBook(engine.Services.Get<PlayerPrefsStore>());
        engine.Services.Set(book);
        return book;
    }

    public int Progress(Achievement a) => Math.Max(0, _store.GetInt(a.Key, 0));

    public bool IsEarned(Achievement a) => Progress(a) >= a.Target;

    public int EarnedCount => AchievementCatalog.All.Count(IsEarned);

    /// <summary>Moves the counters of an event by <paramref name="value"/> (a count to add, or a value reached).</summary>
    public void Note(AchievementEvent e, int value = 1)
    {
        if (value <= 0 && e != AchievementEvent.GameEnded)
        {
            return;
        }
        List<Achievement>? earned = null;
        foreach (var a in AchievementCatalog.All)
        {
            if (a.Event != e)
            {
                continue;
            }
            // a game's end counts one game for the counting ones; its score is the value for the others
            int before = Progress(a);
            long moved = a.Kind == CounterKind.Count ? before + (e == AchievementEvent.GameEnded ? 1 : value) : Math.Max(before, value);
            int after = (int)Math.Min(int.MaxValue, moved);
            if (after == before)
            {
                continue;
            }
            _store.SetInt(a.Key, after);
            if (before < a.Target && after >= a.Target)
            {
                (earned ??= new()).Add(a);
            }
        }
        if (earned is null)
        {
            return;
        }
        // earned is kept the moment it is earned
        _store.Save();
        foreach (var a in earned)
        {
            Earned?.Invoke(a);
        }
    }

    /// <summary>Writes the counters (with the rest of the engine store).</summary>
    public void Save() => _store.Save();
}
