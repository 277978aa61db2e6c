using Quillet.Platform.Diagnostics;

namespace Quillet.Game.Audio;

/// <summary>Plays the named one-shot effects through the pool, only while sound is on.</summary>
public static class SoundManager
{
    /// <summary>Plays the clip <paramref name="name"/> of the "Sounds" folder once at <paramref name="volume"/>.</summary>
    public static void PlaySound(string name, float volume)
    {
        if (Data.isSound != 1)
        {
            return;
        }
        var pool = PoolsSound.instance;
        if (pool is null)
        {
            return;
        }
        if (!pool.audioClips.TryGetValue(name, out var clip))
        {
            Log.Error($"@LOG PlaySound: no clip named '{name}'");
            return;
        }
        var player = pool.GetObjectForType("Sound", false, true);
        player?.GetBehaviour<Sound>()?.PlaySound(clip, volume, false);
    }
}
