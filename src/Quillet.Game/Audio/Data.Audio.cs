using Quillet.Game.Prefs;

namespace Quillet.Game;

public sealed partial class Data
{
    public const string KEY_SOUND = PrefKeys.KEY_SOUND;
    public const string KEY_MUSIC = PrefKeys.KEY_MUSIC;

    /// <summary>Raised with the new value after <see cref="isSound"/> is set.</summary>
    public event Action<int> OnChangeSound = _ => { };

    /// <summary>Raised with the new value after <see cref="isMusic"/> is set.</summary>
    public event Action<int> OnChangeMusic = _ => { };

    /// <summary>Sound effects on (1) or off (0); read from the store on every access.</summary>
    public int isSound
    {
        get => FilePrefs.GetInt(KEY_SOUND, PrefKeys.SoundDefault);
        set
        {
            FilePrefs.SetInt(KEY_SOUND, value);
            OnChangeSound(value);
        }
    }

    /// <summary>Music on (1) or off (0); read from the store on every access.</summary>
    public int isMusic
    {
        get => FilePrefs.GetInt(KEY_MUSIC, PrefKeys.MusicDefault);
        set
        {
            FilePrefs.SetInt(KEY_MUSIC, value);
            OnChangeMusic(value);
        }
    }
}
