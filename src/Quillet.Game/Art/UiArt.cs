using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>
/// The shared interface pictures and their natural sizes in canvas pixels. Pictures whose name says
/// "white" in its meaning (solid, rounded, circle, glow) are meant to be tinted; the others carry their
/// own colours.
/// </summary>
public static class UiArt
{
    /// <summary>A plain white rectangle (tint it: dimmers, bars, covers).</summary>
    public const string Solid = "ui/solid";

    /// <summary>A white rounded rectangle, corners a quarter of the short side (tint it).</summary>
    public const string Rounded = "ui/rounded";

    /// <summary>A white disc (tint it).</summary>
    public const string Circle = "ui/circle";

    /// <summary>A white radial glow fading to nothing (tint it).</summary>
    public const string Glow = "ui/glow";

    /// <summary>The warm full-screen gradient behind the menu and the screens.</summary>
    public const string Background = "ui/background";

    /// <summary>A cream panel with a soft shadow (boxes inside popups, score plates).</summary>
    public const string Panel = "ui/panel";

    /// <summary>A popup frame: orange bevelled rim around a cream body.</summary>
    public const string Popup = "ui/popup";

    /// <summary>The red bevelled plate under the game's title.</summary>
    public const string Title = "ui/title";

    /// <summary>The dark rounded plate of a short notice.</summary>
    public const string Toast = "ui/toast";

    /// <summary>A gold star, and its grey empty form.</summary>
    public const string Star = "ui/star";

    public const string StarEmpty = "ui/star_empty";

    // ---- wide bevelled buttons (caption drawn on top) ----
    public const string ButtonGreen = "ui/button_green";
    public const string ButtonBlue = "ui/button_blue";
    public const string ButtonOrange = "ui/button_orange";
    public const string ButtonRed = "ui/button_red";
    public const string ButtonGrey = "ui/button_grey";
    public const string ButtonPurple = "ui/button_purple";
    public const string ButtonPink = "ui/button_pink";
    public const string ButtonYellow = "ui/button_yellow";

    // ---- round icon buttons ----
    public const string IconSettings = "ui/icon_settings";
    public const string IconLeaderboard = "ui/icon_leaderboard";
    public const string IconRate = "ui/icon_rate";
    public const string IconShare = "ui/icon_share";
    public const string IconSoundOn = "ui/icon_sound_on";
    public const string IconSoundOff = "ui/icon_sound_off";
    public const string IconMusicOn = "ui/icon_music_on";
    public const string IconMusicOff = "ui/icon_music_off";
    public const string IconHome = "ui/icon_home";
    public const string IconReplay = "ui/icon_replay";
    public const string IconPause = "ui/icon_pause";
    public const string IconClose = "ui/icon_close";
    public const string IconPlay = "ui/icon_play";

    // ---- little pictures of the menu's mode buttons ----
    public const string Mode8x8 = "ui/mode_8x8";
    public const string Mode10x10 = "ui/mode_10x10";
    public const string ModeBomb = "ui/mode_bomb";
    public const string ModeTime = "ui/mode_time";
    public const string ModeDrop = "ui/mode_drop";

    /// <summary>Natural sizes, in canvas pixels.</summary>
    public static readonly Vector2 ScreenSize = new(720f, 1280f);
    public static readonly Vector2 ButtonSize = new(460f, 124f);
    public static readonly Vector2 SmallButtonSize = new(300f, 110f);
    public static readonly Vector2 IconSize = new(124f, 124f);
    public static readonly Vector2 TitleSize = new(640f, 210f);
    public static readonly Vector2 PanelSize = new(600f, 400f);
    public static readonly Vector2 PopupSize = new(640f, 860f);
    public static readonly Vector2 ToastSize = new(600f, 110f);
    public static readonly Vector2 StarSize = new(64f, 64f);
    public static readonly Vector2 GlowSize = new(256f, 256f);
    public static readonly Vector2 ModeIconSize = new(92f, 92f);

    /// <summary>Every picture above with its natural size (for checks that the art book paints them all).</summary>
    public static IReadOnlyList<(string Name, Vector2 Size)> All { get; } =
    [
        (Solid, new Vector2(4f, 4f)), (Rounded, new Vector2(120f, 120f)), (Circle, new Vector2(120f, 120f)), (Glow, GlowSize),
        (Background, ScreenSize), (Panel, PanelSize), (Popup, PopupSize), (Title, TitleSize), (Toast, ToastSize),
        (Star, StarSize), (StarEmpty, StarSize),
        (ButtonGreen, ButtonSize), (ButtonBlue, ButtonSize), (ButtonOrange, ButtonSize), (ButtonRed, ButtonSize),
        (ButtonGrey, ButtonSize), (ButtonPurple, ButtonSize), (ButtonPink, ButtonSize), (ButtonYellow, ButtonSize),
        (IconSettings, IconSize), (IconLeaderboard, IconSize), (IconRate, IconSize), (IconShare, IconSize),
        (IconSoundOn, IconSize), (IconSoundOff, IconSize), (IconMusicOn, IconSize), (IconMusicOff, IconSize),
        (IconHome, IconSize), (IconReplay, IconSize), (IconPause, IconSize), (IconClose, IconSize), (IconPlay, IconSize),
        (Mode8x8, ModeIconSize), (Mode10x10, ModeIconSize), (ModeBomb, ModeIconSize), (ModeTime, ModeIconSize), (ModeDrop, ModeIconSize),
    ];
}
