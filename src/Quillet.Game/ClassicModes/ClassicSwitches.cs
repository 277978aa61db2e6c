using Quillet.Game.Prefs;

namespace Quillet.Game.ClassicModes;

/// <summary>The sound and music switches as the classic screens flip them (1 on, 0 off).</summary>
internal static class ClassicSwitches
{
    public static int Sound
    {
        get => FilePrefs.GetInt(PrefKeys.KEY_SOUND, PrefKeys.SoundDefault);
        set => FilePrefs.SetInt(PrefKeys.KEY_SOUND, value);
    }

    public static int Music
    {
        get => FilePrefs.GetInt(PrefKeys.KEY_MUSIC, PrefKeys.MusicDefault);
        set => FilePrefs.SetInt(PrefKeys.KEY_MUSIC, value);
    }
}
