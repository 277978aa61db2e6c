using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>
/// The pictures of the bomb mode, the time mode and the rockets, by name, with their natural sizes
/// (world units on the board, canvas pixels for the countdown panel).
/// </summary>
public static class ModesArt
{
    /// <summary>A round bomb with a lit fuse; its count is a label drawn over it.</summary>
    public const string Bomb = "modes/bomb";

    /// <summary>The small clock of a time cell; its seconds are a label drawn over it.</summary>
    public const string Clock = "modes/clock";

    /// <summary>The rocket resting on a cell, nose up.</summary>
    public const string Rocket = "modes/rocket";

    /// <summary>A flying rocket with its flame, nose up (it is turned to its direction).</summary>
    public const string RocketFly = "modes/rocket_fly";

    /// <summary>The blast of an exploding bomb, <see cref="ExplosionFrames"/> frames.</summary>
    public const string Explosion = "modes/explosion";

    public const int ExplosionFrames = 8;

    /// <summary>The countdown panel: its plate, the bar's trough, the bar and the clock icon.</summary>
    public const string TimePanel = "modes/time_panel";

    public const string TimeBar = "modes/time_bar";
    public const string TimeIcon = "modes/time_icon";

    public static readonly Vector2 SpecialSize = new(0.84f, 0.84f);
    public static readonly Vector2 RocketFlySize = new(0.7f, 1.3f);
    public static readonly Vector2 ExplosionSize = new(2.6f, 2.6f);
    public static readonly Vector2 TimePanelSize = new(600f, 52f);
    public static readonly Vector2 TimeBarSize = new(430f, 22f);
    public static readonly Vector2 TimeIconSize = new(64f, 64f);
}
