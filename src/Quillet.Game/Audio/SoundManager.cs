using Quillet.Platform;
using Quillet.Platform.Diagnostics;

namespace Quillet.Game.Audio;

/// <summary>Plays the named one-shot effects through the pool, only while sound is on.</summary>
public static class SoundManager
{
    /// <summary>Plays the clip <paramref name="name"/> of the "Sounds" folder once at <paramref name="volume"/>, on the pool of the run <paramref name="engine"/> belongs to.</summary>
    public static void PlaySound(Engine engine, string name, float volume) => PlaySound(engine.Services, name, volume);

    /// <summary>As <see cref="PlaySound(Engine, string, float)"/>, for the run these services belong to.</summary>
    public static void PlaySound(ServiceRegistry services, string name, float volume)
    {
        if (Data.Of(services).isSound != 1)
        {
            return;
        }
        var pool = PersistentSingleton.Of<PoolsSound>(services);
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
