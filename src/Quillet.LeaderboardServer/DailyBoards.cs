using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillet.LeaderboardServer;

/// <summary>
/// The boards of the daily challenges, "daily-8x8-2026-12-24" and "daily-drop-2026-12-24": only
/// that form, and only days within <see cref="WindowDays"/> of the server's own date, so that no
/// client can open tables at will. Each day's board is a table of its own, apart from the four.
/// </summary>
public static partial class DailyBoards
{
    /// <summary>Days before or after the server's date (UTC) a daily board is accepted: time zones differ by up to a day.</summary>
    public const int WindowDays = 2;

    [GeneratedRegex(@"\Adaily-(8x8|drop)-(\d{4}-\d{2}-\d{2})\z", RegexOptions.CultureInvariant)]
    private static partial Regex Form();

    /// <summary>True for a daily board key of a day near <paramref name="today"/>.</summary>
    public static bool IsDailyBoard(string? mode, DateOnly today) =>
        DayOf(mode) is { } day && Math.Abs(day.DayNumber - today.DayNumber) <= WindowDays;

    /// <summary>True for a key of the daily form, whatever its day (the boards already stored).</summary>
    public static bool IsDailyForm(string? mode) => DayOf(mode) is not null;

    private static DateOnly? DayOf(string? mode)
    {
        if (mode is null || mode.Length > 32)
        {
            return null;
        }
        var m = Form().Match(mode);
        return m.Success && DateOnly.TryParseExact(m.Groups[2].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;
    }

    /// <summary>The server's own date.</summary>
    public static DateOnly Today(TimeProvider time) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
}
