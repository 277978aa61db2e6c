using System.Globalization;

namespace Quillet.Game.Daily;

/// <summary>The two games that have a challenge of the day.</summary>
public enum DailyGame
{
    Classic8x8,
    Drop,
}

public static class DailyGames
{
    public static readonly DailyGame[] All = [DailyGame.Classic8x8, DailyGame.Drop];

    /// <summary>The short name of a game in board keys and in the daily file: "8x8" or "drop".</summary>
    public static string Code(this DailyGame game) => game == DailyGame.Drop ? "drop" : "8x8";

    /// <summary>The mode the game plays in.</summary>
    public static ETypeGame Mode(this DailyGame game) => game == DailyGame.Drop ? ETypeGame.Vantrel : ETypeGame.Classic8x8;

    /// <summary>The name the screens give the game.</summary>
    public static string Label(this DailyGame game) => game == DailyGame.Drop ? "Drop" : "8×8";

    /// <summary>The leaderboard table of a game on a day: "daily-8x8-2026-12-24".</summary>
    public static string BoardKey(this DailyGame game, DateOnly day) => "daily-" + game.Code() + "-" + DayText(day);

    /// <summary>A day as yyyy-MM-dd.</summary>
    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a yyyy-MM-dd day, strictly.</summary>
    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
