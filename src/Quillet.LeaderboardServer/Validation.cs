using System.Globalization;

namespace Quillet.LeaderboardServer;

/// <summary>What the server accepts from a request, field by field.</summary>
public static class Validation
{
    public const int MaxNameLength = 20;
    public const int MaxDeviceIdLength = 128;

    /// <summary>The four tables, by the key the game sends as "mode".</summary>
    public static readonly IReadOnlyList<string> Boards = ["drop", "8x8", "timer", "bomb"];

    public static bool IsBoard(string? mode) => mode is not null && Boards.Contains(mode);

    /// <summary>Device identifiers are 1 to 128 letters, digits, '-', '_' or '.'.</summary>
    public static bool IsDeviceId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxDeviceIdLength)
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A score is a decimal integer from 0 to 2^31 − 1, digits only.</summary>
    public static bool TryScore(string? text, out int score)
    {
        score = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 10)
        {
            return false;
        }
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    /// <summary>A name, trimmed, is 1 to 20 printable characters (no control, formatting or line characters).</summary>
    public static bool TryName(string? text, out string name)
    {
        name = (text ?? "").Trim();
        if (name.Length is 0 or > MaxNameLength)
        {
            return false;
        }
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }
            if (c != ' ' && !IsPrintable(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsPrintable(char c) => CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse => false,
        _ => true,
    };
}
