using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>
/// The pictures of the classic continue panel, the guide's hand and the mode tips ("help/…"), with
/// their natural sizes (canvas pixels, the hand in world units).
/// </summary>
public static class ContinueGuideArt
{
    /// <summary>A big countdown digit 0 … 5.</summary>
    public static string Digit(int d) => "help/digit_" + Math.Clamp(d, 0, 9).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly Vector2 DigitSize = new(150f, 150f);

    /// <summary>The ring the countdown digit sits in.</summary>
    public const string CountRing = "help/count_ring";

    public static readonly Vector2 CountRingSize = new(220f, 220f);

    public static readonly Vector2 SaveMePanelSize = new(620f, 760f);

    /// <summary>A pointing hand, fingertip up and a little left of centre.</summary>
    public const string Hand = "help/hand";

    public static readonly Vector2 HandSize = new(1.2f, 1.5f);

    /// <summary>Where the picture's centre lies from the fingertip, in world units.</summary>
    public static readonly Vector2 HandTip = new(0.2f, -0.7f);

    /// <summary>The tips show the menu's own pictures of the two modes, drawn large.</summary>
    public const string TipTimeIcon = UiArt.ModeTime;
    public const string TipTimeText = "help/tip_time_txt";
    public const string TipBombIcon = UiArt.ModeBomb;
    public const string TipBombText = "help/tip_bomb_txt";

    public static readonly Vector2 TipPanelSize = new(620f, 820f);

    /// <summary>The natural size of a tip picture.</summary>
    public static Vector2 NaturalSize(string picture) => picture is TipTimeIcon or TipBombIcon ? new Vector2(220f, 220f) : new Vector2(540f, 250f);

    /// <summary>The words of the tips, one line each.</summary>
    public static readonly IReadOnlyList<string> TimeTipLines =
    [
        "Beat the clock!",
        "Clear lines before the time runs out.",
        "Clear a clock cell to win back seconds.",
    ];

    public static readonly IReadOnlyList<string> BombTipLines =
    [
        "Defuse the bombs!",
        "Each drop counts every bomb down.",
        "Clear its line before it reaches 0.",
    ];
}
