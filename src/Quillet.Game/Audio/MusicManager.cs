using Quillet.Platform;
using Quillet.Platform.Audio;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Audio;

/// <summary>
/// The background music and the music of the classic continue screen, one player for the whole run.
/// Switching music off mutes both sources without stopping them, so the music is heard again from
/// where it has got to. The background source starts by itself when made (muted when music is off),
/// so switching music on later is heard at once.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>The one MusicManager of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static MusicManager? instance(Engine engine) => PersistentSingleton.Of<MusicManager>(engine);

    private Data Data => _data ??= Data.Of(Engine);

    private Data? _data;

    /// <summary>The background music.</summary>
    public IAudioSource audioSourceBG = null!;

    /// <summary>The continue-screen music.</summary>
    public IAudioSource audioSourceSave = null!;

    /// <summary>Makes the music player on a persistent node of the world layer.</summary>
    public static MusicManager Create(Engine engine) =>
        PersistentSingleton.Spawn(engine, "MusicManager", new MusicManager());

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this))
        {
            return;
        }
        var audio = Engine.Services.Get<IAudioBackend>();
        audioSourceBG = audio.CreateSource("MusicBG");
        audioSourceBG.Clip = audio.LoadClip(SoundCatalog.Music[0]);
        audioSourceBG.Loop = true;
        audioSourceSave = audio.CreateSource("MusicSave");
        audioSourceSave.Clip = audio.LoadClip(SoundCatalog.Music[1]);
        audioSourceSave.Loop = true;
        // the background source plays as soon as it exists; the switch only decides whether it is heard
        audioSourceBG.Mute = Data.isMusic == 0;
        audioSourceBG.Play();
    }

    protected override void OnEnable()
    {
        Data.OnChangeMusic += OnChangeMusic;
        OnChangeMusic(Data.isMusic);
    }

    protected override void OnDisable()
    {
        Data.OnChangeMusic -= OnChangeMusic;
    }

    protected override void Start()
    {
        Play(audioSourceBG, 1f);
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    /// <summary>Starts <paramref name="source"/> at <paramref name="volume"/>, only while music is on.</summary>
    public void Play(IAudioSource source, float volume)
    {
        if (Data.isMusic != 1)
        {
            return;
        }
        if (!ReferenceEquals(source, audioSourceBG) || !source.IsPlaying)
        {
            source.Play();
        }
        source.Volume = volume;
    }

    public void Pause(IAudioSource source) => source.Pause();

    public void UnPause(IAudioSource source) => source.UnPause();

    public void Stop(IAudioSource source) => source.Stop();

    public bool IsPlaying(IAudioSource source) => source.IsPlaying;

    private void OnChangeMusic(int value)
    {
        bool mute = value == 0;
        audioSourceBG.Mute = mute;
        audioSourceSave.Mute = mute;
    }
}
