using Quillet.Platform.Randomness;

namespace Quillet.Game.Daily;

/// <summary>
/// A challenge being played: its day and game, and its draws. The pieces or rows come from
/// <see cref="Rules"/>, which nothing else draws from, so every player of the day meets the same
/// ones whatever they do; the rest of the game's draws (special events, effects) come from
/// <see cref="Events"/>, which stands in for the engine's source while the challenge runs.
/// </summary>
public sealed class DailyRun
{
    private readonly DailyBook _book;

    internal DailyRun(DailyGame game, DateOnly day, DailyBook book, Action<DailyGame, DateOnly, int>? submit)
    {
        Game = game;
        Day = day;
        _book = book;
        Submit = submit;
        Rules = DailyRandom.Of(game, day, "rules");
        Events = DailyRandom.Of(game, day, "events");
        Setup = DailyRandom.Of(game, day, "setup");
    }

    public DailyGame Game { get; }

    public DateOnly Day { get; }

    /// <summary>The pieces of the classic tray, the rows of the slide-drop game.</summary>
    public DailyRandom Rules { get; }

    /// <summary>Every other draw of the game while it runs.</summary>
    public DailyRandom Events { get; }

    /// <summary>Draws made once when the board is set up (the slide-drop gap table).</summary>
    public IRandomSource Setup { get; }

    internal Action<DailyGame, DateOnly, int>? Submit { get; set; }

    /// <summary>The best of this challenge so far (0 before the first finished game).</summary>
    public int Best => _book.Best(Game, Day) ?? 0;

    /// <summary>A new game of the day begins: its draws start again from the first.</summary>
    public void NewGame()
    {
        Rules.Rewind();
        Events.Rewind();
    }

    /// <summary>The unfinished game was saved: remember where its draws stand.</summary>
    public void Saved() => _book.SetSlot(Game, new DailySlot(Day, Rules.Position, Events.Position));

    /// <summary>The unfinished game was withdrawn.</summary>
    public void Cleared() => _book.ClearSlot(Game);

    /// <summary>Whether a saved game of this day waits (its place in the record).</summary>
    public bool HasSave => _book.Slot(Game) is { } s && s.Day == Day;

    /// <summary>The score rose past the day's best during play: the new best is on disk at once.</summary>
    public void Raise(int score) => _book.Record(Game, Day, score);

    /// <summary>A game of the day ended with <paramref name="score"/>: recorded and, when a new best, submitted.</summary>
    public bool Finish(int score)
    {
        _book.ClearSlot(Game);
        bool better = _book.Record(Game, Day, score);
        Submit?.Invoke(Game, Day, Best);
        return better;
    }
}
