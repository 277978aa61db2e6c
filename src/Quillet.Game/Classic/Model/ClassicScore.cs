namespace Quillet.Game.Classic.Model;

/// <summary>
/// The score of a classic game: one point per cell of a placed piece, points by the number of lines a
/// drop completes, and the best score, which rises live with the score (it is stored when the game ends).
/// </summary>
public sealed class ClassicScore
{
    public int score;
    public int bestScore;

    /// <summary>The score went above the best in this game.</summary>
    public bool isHighScore;

    /// <summary>Adds points; true when the best rose with them.</summary>
    public bool SetScore(int add)
    {
        score += add;
        if (score <= bestScore)
        {
            return false;
        }
        bestScore = score;
        isHighScore = true;
        return true;
    }

    /// <summary>Points and praise sound of a drop that completes <paramref name="lines"/> lines.</summary>
    public static (int Points, string? Sound) Points(int lines) => lines switch
    {
        <= 0 => (0, null),
        1 => (72, null),
        2 => (216, "sound_good"),
        3 => (432, "sound_great"),
        4 => (864, "sound_amazing"),
        _ => (1440, "sound_exilent"),
    };
}
