using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>
/// The pictures of the classic game and its menu, by name, with their natural sizes (world units for
/// the board, canvas pixels for the screens). Colour indexes run skyblue, green, pink, red, purple, orange.
/// </summary>
public static class ClassicArt
{
    public const int ColourCount = 6;

    /// <summary>Names of the six colours, which also name the crack animations.</summary>
    public static readonly string[] ColourNames = ["skyblue", "green", "pink", "red", "purple", "orange"];

    /// <summary>Frames of one loop of the crack animation and of a burst.</summary>
    public const int CrackFrames = 12;

    public const int BurstFrames = 10;

    /// <summary>Seconds per frame of the crack loop and of a burst.</summary>
    public const float CrackFrameSeconds = 1f / 15f;

    public const float BurstFrameSeconds = 1.5f / BurstFrames;

    // ---- board (world units) ----

    /// <summary>One cell at scale 1 (the 8×8 pitch); 10×10 cells are drawn at 0.796.</summary>
    public static readonly Vector2 CellSize = new(0.84f, 0.84f);

    private static readonly string[] CellNames = Names("classic/cell_");
    private static readonly string[] GhostNames = Names("classic/ghost_");
    private static readonly string[] CrackNames = Names("classic/crack_");
    private static readonly string[] BurstNames = Names("classic/burst_");

    /// <summary>A filled cell of colour <paramref name="colour"/>, bevelled.</summary>
    public static string Cell(int colour) => CellNames[Math.Clamp(colour, 0, ColourCount - 1)];

    /// <summary>The see-through ghost of a cell of colour <paramref name="colour"/>.</summary>
    public static string Ghost(int colour) => GhostNames[Math.Clamp(colour, 0, ColourCount - 1)];

    /// <summary>The looping crack over a cell about to be cleared, in the colour of the dragged piece.</summary>
    public static string Crack(int colour) => CrackNames[Math.Clamp(colour, 0, ColourCount - 1)];

    /// <summary>The burst of a cleared cell.</summary>
    public static string Burst(int colour) => BurstNames[Math.Clamp(colour, 0, ColourCount - 1)];

    public const string CellEmpty = "classic/cell_empty";
    public const string CellEnd = "classic/cell_end";
    public const string Hint = "classic/hint";
    public const string Light = "classic/light";

    /// <summary>The passing light as it shows on one filled cell.</summary>
    public const string Glint = "classic/glint";
    public const string Board = "classic/board";
    public const string Tray = "classic/tray";
    public const string Backdrop = "classic/backdrop";

    /// <summary>Board frame sizes (world units) for 8×8 and 10×10.</summary>
    public static Vector2 BoardSize(int n, float pitch) => new(n * pitch + 0.05f, n * pitch + 0.05f);

    public static readonly Vector2 TraySize = new(6.7f, 1.95f);
    public static readonly Vector2 LightSize = new(1.6f, 9f);

    /// <summary>Praise for 2 to 6 lines at once ("good", "great", "amazing", "excellent", "perfect").</summary>
    public static string Praise(int lines) => "classic/praise_" + Math.Clamp(lines, 2, 6);

    public static readonly Vector2 PraiseSize = new(4.4f, 1.3f);

    /// <summary>End captions: 0 no move left, 1 time up, 2 bomb.</summary>
    public static string End(int index) => "classic/end_" + Math.Clamp(index, 0, 2);

    public static readonly Vector2 EndSize = new(5.6f, 1.6f);

    // ---- screens (canvas pixels) ----

    public const string Panel = UiArt.Popup;
    public const string Title = "classic/title";
    public const string MenuBackground = "classic/menu_bg";
    public const string ScorePlate = "classic/score_plate";

    /// <summary>
    /// A round icon button: "pause", "home", "replay", "rank", "rate", "share", "settings", "sound_on",
    /// "sound_off", "music_on", "music_off", "resume", "close" come from the shared kit; "restart",
    /// "exit", "policy" and "crown" are the classic screens' own.
    /// </summary>
    public static string Icon(string icon) => icon switch
    {
        "pause" => UiArt.IconPause,
        "home" => UiArt.IconHome,
        "replay" => UiArt.IconReplay,
        "rank" => UiArt.IconLeaderboard,
        "rate" => UiArt.IconRate,
        "share" => UiArt.IconShare,
        "settings" => UiArt.IconSettings,
        "sound_on" => UiArt.IconSoundOn,
        "sound_off" => UiArt.IconSoundOff,
        "music_on" => UiArt.IconMusicOn,
        "music_off" => UiArt.IconMusicOff,
        "resume" => UiArt.IconPlay,
        "close" => UiArt.IconClose,
        _ => "classic/icon_" + icon,
    };

    /// <summary>A big menu button for a mode: "8x8", "10x10", "bomb", "time", "drop".</summary>
    public static string ModeButton(string mode) => "classic/mode_" + mode;

    public static readonly Vector2 IconSize = new(110f, 110f);
    public static readonly Vector2 ModeButtonSize = new(300f, 150f);
    public static readonly Vector2 PanelSize = new(620f, 820f);
    public static readonly Vector2 TitleSize = new(600f, 240f);

    private static string[] Names(string prefix)
    {
        var names = new string[ColourCount];
        for (int i = 0; i < ColourCount; i++)
        {
            names[i] = prefix + i;
        }
        return names;
    }
}
