using Quillet.Game.Prefs;

namespace Quillet.Game;

public static partial class Data
{
    public const string KEY_SOUND = PrefKeys.KEY_SOUND;
    public const string KEY_MUSIC = PrefKeys.KEY_MUSIC;

    /// <summary>Raised with the new value after <see cref="isSound"/> is set.</summary>
    public static event Action<int> OnChangeSound = _ => { };

    /// <summary>Raised with the new value after <see cref="isMusic"/> is set.</summary>
    public static event Action<int> OnChangeMusic = _ => { };

    /// <summary>Sound effects on (1) or off (0); read from the store on every access.</summary>
    public static int isSound
    {
        get => FilePrefs.GetInt(KEY_SOUND, PrefKeys.SoundDefault);
        set
        {
            FilePrefs.SetInt(KEY_SOUND, value);
            OnChangeSound(value);
        }
    }

    /// <summary>Music on (1) or off (0); read from the store on every access.</summary>
    public static int isMusic
    {
        get => FilePrefs.GetInt(KEY_MUSIC, PrefKeys.MusicDefault);
        set
        {
            FilePrefs.SetInt(KEY_MUSIC, value);
            OnChangeMusic(value);
        }
    }

    /// <summary>Drops the listeners of an earlier run (each app start), keeping the one empty handler.</summary>
    public static void ResetAudioEvents()
    {
        OnChangeSound = _ => { };
        OnChangeMusic = _ => { };
    }
}
