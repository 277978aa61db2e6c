namespace Quillet.Game.Achievements;

/// <summary>How an achievement's counter moves: it counts events, or it keeps the largest value seen.</summary>
public enum CounterKind
{
    /// <summary>Adds one for each event (bars removed, games played, lines cleared).</summary>
    Count,

    /// <summary>Keeps the largest value reached (the longest combo, the best score).</summary>
    Highest,
}

/// <summary>What moves a counter.</summary>
public enum AchievementEvent
{
    /// <summary>A combo of rows in the slide-drop game, or several lines at once in the classic game (the value: its size).</summary>
    Combo,

    /// <summary>A bar left the slide-drop board.</summary>
    BarRemoved,

    /// <summary>A TNT bar blew up.</summary>
    BombBarBlown,

    /// <summary>A stone bar broke.</summary>
    StoneBroken,

    /// <summary>Lines (classic) or rows (slide-drop) cleared (the value: how many).</summary>
    LinesCleared,

    /// <summary>A game ended (the value: its score).</summary>
    GameEnded,
}

/// <summary>One achievement: its counter's key in the engine store, what it says, what moves it and its target.</summary>
public sealed record Achievement(string Key, string Title, string Description, AchievementEvent Event, CounterKind Kind, int Target);

/// <summary>
/// The achievements and the meaning this game gives the achievement counters of the engine store:
/// first combo and first bar, TNT bars and stone bars, combos of 5 to 20, four score levels, lines over
/// all games, and games played.
/// </summary>
public static class AchievementCatalog
{
    // a fixed table: immutable records in a read-only list
    public static readonly IReadOnlyList<Achievement> All =
    [
        new("achievement_1st_combo", "First combo", "Clear two rows in a row, or two lines with one piece", AchievementEvent.Combo, CounterKind.Highest, 2),
        new("achievement_1st_block_remove", "First bar", "Clear a bar away with a full row in Drop", AchievementEvent.BarRemoved, CounterKind.Count, 1),
        new("achievement_bomberman", "Bomberman", "Blow up 10 TNT bars", AchievementEvent.BombBarBlown, CounterKind.Count, 10),
        new("achievement_miner", "Miner", "Break 10 stone bars", AchievementEvent.StoneBroken, CounterKind.Count, 10),
        new("achievement_5_combo_complete", "Combo 5", "Reach a combo of 5", AchievementEvent.Combo, CounterKind.Highest, 5),
        new("achievement_10_combo_complete", "Combo 10", "Reach a combo of 10", AchievementEvent.Combo, CounterKind.Highest, 10),
        new("achievement_15_combo_complete", "Combo 15", "Reach a combo of 15", AchievementEvent.Combo, CounterKind.Highest, 15),
        new("achievement_20_combo_complete", "Combo 20", "Reach a combo of 20", AchievementEvent.Combo, CounterKind.Highest, 20),
        new("achievement_elementary_level_license", "Elementary licence", "Score 500 in one game", AchievementEvent.GameEnded, CounterKind.Highest, 500),
        new("achievement_junior_level_license", "Junior licence", "Score 2,000 in one game", AchievementEvent.GameEnded, CounterKind.Highest, 2000),
        new("achievement_senior_level_license", "Senior licence", "Score 5,000 in one game", AchievementEvent.GameEnded, CounterKind.Highest, 5000),
        new("achievement_expert_level_license", "Expert licence", "Score 10,000 in one game", AchievementEvent.GameEnded, CounterKind.Highest, 10000),
        new("achievement_master_of_block", "Master of blocks", "Clear 500 lines or rows in all", AchievementEvent.LinesCleared, CounterKind.Count, 500),
        new("achievement_god_of_block", "God of blocks", "Clear 5,000 lines or rows in all", AchievementEvent.LinesCleared, CounterKind.Count, 5000),
        new("achievement_thank_you", "Thank you", "Play 10 games", AchievementEvent.GameEnded, CounterKind.Count, 10),
        new("achievement_god_bless_you", "Bless you", "Play 50 games", AchievementEvent.GameEnded, CounterKind.Count, 50),
        new("achievement_we_love_you_so_much", "We love you so much", "Play 200 games", AchievementEvent.GameEnded, CounterKind.Count, 200),
    ];
}
