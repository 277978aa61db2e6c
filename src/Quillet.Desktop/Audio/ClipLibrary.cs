using System.Collections.Concurrent;
using Quillet.Game.Audio;
using Quillet.Platform.Audio;

namespace Quillet.Desktop.Audio;

/// <summary>
/// The synthesised samples of every clip, made once. <see cref="StartInBackground"/> renders them on
/// worker threads so that the first frame does not wait; <see cref="Get"/> waits for a clip only if it
/// is asked for before it is ready.
/// </summary>
public sealed class ClipLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<float[]>> _clips = new(StringComparer.Ordinal);

    public ClipLibrary()
    {
        foreach (var spec in SoundCatalog.All)
        {
            _clips[spec.Name] = new Lazy<float[]>(() => ClipSynth.Render(spec), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Renders every clip on the thread pool.</summary>
    public Task StartInBackground() => Task.Run(() => Parallel.ForEach(_clips.Values, c => _ = c.Value));

    /// <summary>The samples of a clip if they are ready, without waiting.</summary>
    public bool TryGet(string name, out float[] samples)
    {
        if (_clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated)
        {
            samples = lazy.Value;
            return true;
        }
        samples = [];
        return false;
    }

    /// <summary>The samples of a catalogued clip, or of a one-off spec rendered now.</summary>
    public float[] Get(ClipSpec spec) =>
        _clips.GetOrAdd(spec.Name, _ => new Lazy<float[]>(() => ClipSynth.Render(spec))).Value;

    /// <summary>Renders every clip of the catalogue, in catalogue order, on this thread.</summary>
    public static IEnumerable<(ClipSpec Spec, float[] Samples)> RenderAll() =>
        SoundCatalog.All.Select(s => (s, ClipSynth.Render(s)));
}
