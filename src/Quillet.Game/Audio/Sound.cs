using Quillet.Platform.Audio;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Audio;

/// <summary>A pooled player of one clip at a time; it lives for the whole run.</summary>
public sealed class Sound : Behaviour
{
    public IAudioSource audioSource = null!;

    protected override void Awake()
    {
        audioSource = Engine.Services.Get<IAudioBackend>().CreateSource(Node.Name + "#" + SingleInstances.Of(Engine).NextPlayerNumber());
    }

    protected override void OnDisable()
    {
        audioSource.Stop();
    }

    /// <summary>
    /// Plays <paramref name="audioClip"/> at <paramref name="volume"/>. A looping clip keeps the player;
    /// otherwise it goes back to the pool once the clip's full length has passed in real time.
    /// </summary>
    public void PlaySound(AudioClip audioClip, float volume, bool isLoop)
    {
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Loop = isLoop;
        audioSource.Play();
        if (!isLoop)
        {
            PoolsSound.instance(Engine)?.PoolObject(Node, audioClip.Length);
        }
    }
}
