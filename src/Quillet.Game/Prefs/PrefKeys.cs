namespace Quillet.Game.Prefs;

/// <summary>
/// The keys of the classic modes and shared settings in <see cref="FilePrefs"/>, each used with one type
/// only, and the key of the player's display name in the engine's own store.
/// </summary>
public static class PrefKeys
{
    // ---- saved unfinished games (text, JSON; empty when none) ----
    public const string MapData0808 = "MapData0808";
    public const string MapData = "MapData";
    public const string MapData0808R = "MapData0808R";
    public const string MapData0808B = "MapData0808B";

    // ---- best scores (int, 0 when none) ----
    public const string BEST0808 = "BEST0808";
    public const string BEST = "BEST";
    public const string BEST0808R = "BEST0808R";
    public const string BEST0808B = "BEST0808B";

    // ---- switches and progress (int) ----

    /// <summary>Sound effects on (1) or off (0); read with default <see cref="SoundDefault"/>.</summary>
    public const string KEY_SOUND = "Quilletblock3d_key_sound";

    /// <summary>Music on (1) or off (0); read with default <see cref="MusicDefault"/>.</summary>
    public const string KEY_MUSIC = "Quilletblock3d_key_music";

    public const int SoundDefault = 1;
    public const int MusicDefault = 1;

    /// <summary>Guided steps done in the 8×8 mode; <see cref="HelpFinished"/> when the guide is over.</summary>
    public const string KEY_HELP8x8 = "BP_Help8x8";

    public const int HelpFinished = 3;

    /// <summary>Read at each menu start; its value is not used.</summary>
    public const string KEY_HELP10x10 = "Quilletblock_quillet_help";

    // ---- tips shown once (bool) ----
    public const string KEY_TIP_TIME = "Quilletblock_tip_time";
    public const string KEY_TIP_BOMB = "Quilletblock_tip_boomb";

    // ---- engine store ----

    /// <summary>The player's display name, in <see cref="Quillet.Platform.Storage.PlayerPrefsStore"/>.</summary>
    public const string Name = "Name";
}
