using Quillet.Platform.Audio;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Audio;

/// <summary>
/// The slide-drop scene's player of numbered sounds. Every sound is a one-shot on one source, so the
/// sound switch acts through the source's volume: with sound off they still play, at volume 0.
/// </summary>
public sealed class VantrelSoundManager : SingletonComponent<VantrelSoundManager>
{
    /// <summary>The number of the game sound that never plays.</summary>
    public const int SilentGameSound = 4;

    public IAudioSource audioSound = null!;

    private Data Data => _data ??= Data.Of(Engine);

    private Data? _data;

    /// <summary>Interface sounds: button, popup open, popup closed by Back, toggle.</summary>
    public List<AudioClip> ClipSystem = new();

    /// <summary>Game-event sounds, by number.</summary>
    public List<AudioClip> ClipGameSound = new();

    /// <summary>Combo sounds; nothing plays them.</summary>
    public List<AudioClip> ClipComboSound = new();

    /// <summary>Makes the sound manager on a node under <paramref name="parent"/> (the slide-drop scene's root).</summary>
    public static VantrelSoundManager Create(Node parent)
    {
        var node = new Node("VantrelSoundManager");
        parent.AddChild(node);
        return node.AddBehaviour(new VantrelSoundManager());
    }

    protected override void Awake()
    {
        base.Awake();
        SetInstance();
        var audio = Engine.Services.Get<IAudioBackend>();
        audioSound = audio.CreateSource("VantrelSound");
        ClipSystem = SoundCatalog.System.Select(audio.LoadClip).ToList();
        ClipGameSound = SoundCatalog.Game.Select(audio.LoadClip).ToList();
        ClipComboSound = [audio.LoadClip(SoundCatalog.Game[3]), audio.LoadClip(SoundCatalog.Game[12])];
    }

    protected override void OnEnable()
    {
        Data.OnChangeSound += OnChangeSound;
        OnChangeSound(Data.isSound);
    }

    protected override void OnDisable()
    {
        Data.OnChangeSound -= OnChangeSound;
    }

    public void SystemSound(int num) => PlayFrom(ClipSystem, num, "SystemSound");

    /// <summary>Plays game sound <paramref name="num"/>; number 4 plays nothing.</summary>
    public void GameSound(int num)
    {
        if (num == SilentGameSound)
        {
            return;
        }
        PlayFrom(ClipGameSound, num, "GameSound");
    }

    /// <summary>Plays nothing.</summary>
    public void ComboSound(int num)
    {
        _ = num;
    }

    /// <summary>Sets the volume to <paramref name="power"/> and sound on when it is at least 0.5, else off.</summary>
    public void SoundPower(float power)
    {
        audioSound.Volume = power;
        Data.isSound = power >= 0.5f ? 1 : 0;
    }

    private void OnChangeSound(int value) => audioSound.Volume = value;

    private void PlayFrom(List<AudioClip> list, int num, string what)
    {
        if ((uint)num >= (uint)list.Count)
        {
            Log.Error($"@LOG {what}: no clip number {num}");
            return;
        }
        audioSound.PlayOneShot(list[num]);
    }
}
