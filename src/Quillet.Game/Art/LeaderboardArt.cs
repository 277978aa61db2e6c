/*
 * Pairs each leaderboard picture name with a natural size in one list, and keeps the popup's text
 * colours beside them. A new picture needs a name, a size and an entry in that list, or code that
 * walks the list will not see it.
 */
using System.Numerics;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Art;

/// <summary>The pictures of the leaderboard popup, with their natural sizes in canvas pixels, and its ink colours.</summary>
public static class LeaderboardArt
{
    public const string Panel = "leaderboard/panel";
    public const string TabOn = "leaderboard/tab_on";
    public const string TabOff = "leaderboard/tab_off";
    public const string Row = "leaderboard/row";
    public const string OwnRow = "leaderboard/row_me";
    public const string Input = "leaderboard/input";
    public const string Button = "leaderboard/button";
    public const string ButtonGrey = "leaderboard/button_grey";
    public const string Close = "leaderboard/close";
    public const string Notice = "leaderboard/notice";
    public const string Spinner = "leaderboard/spinner";
    public const string Trophy = "leaderboard/trophy";

    /// <summary>
    /// Static fields are initialised from top to bottom, so the sizes must stay above All; moved
    /// below it, they would be copied into the list as (0, 0).
    /// </summary>
    public static readonly Vector2 PanelSize = new(660f, 1120f);
    /// <summary>
    /// Shared by TabOn and TabOff, so swapping the picture does not change the tab's natural size.
    /// </summary>
    public static readonly Vector2 TabSize = new(120f, 72f);
    public static readonly Vector2 RowSize = new(600f, 62f);
    /// <summary>
    /// As wide as RowSize but 10 pixels taller (72 against 62), so a layout cannot assume one row
    /// height.
    /// </summary>
    public static readonly Vector2 OwnRowSize = new(600f, 72f);
    public static readonly Vector2 InputSize = new(440f, 76f);
    public static readonly Vector2 ButtonSize = new(200f, 76f);
    public static readonly Vector2 CloseSize = new(76f, 76f);
    public static readonly Vector2 NoticeSize = new(580f, 400f);
    public static readonly Vector2 SpinnerSize = new(96f, 96f);
    public static readonly Vector2 TrophySize = new(72f, 72f);

    /// <summary>Every picture and its size, for the art book's checks.</summary>
    public static readonly IReadOnlyList<(string Name, Vector2 Size)> All =
    [
        (Panel, PanelSize), (TabOn, TabSize), (TabOff, TabSize), (Row, RowSize), (OwnRow, OwnRowSize),
        (Input, InputSize), (Button, ButtonSize), (ButtonGrey, ButtonSize), (Close, CloseSize),
        (Notice, NoticeSize), (Spinner, SpinnerSize), (Trophy, TrophySize),
    ];

    public static readonly Color Ink = Color.FromHex("#3B2A55");
    public static readonly Color OwnInk = Color.FromHex("#FFFFFF");
    /// <summary>
    /// A text colour, unlike UiArt.Title, which is a picture name.
    /// </summary>
    public static readonly Color Title = Color.FromHex("#FFFFFF");
    public static readonly Color Muted = Color.FromHex("#8A7FA6");
    public static readonly Color TabInkOn = Color.FromHex("#FFFFFF");
    public static readonly Color TabInkOff = Color.FromHex("#6E5E93");
}
