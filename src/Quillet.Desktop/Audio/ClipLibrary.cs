using System.Collections.Concurrent;
using System.Diagnostics;
using Quillet.Platform.Diagnostics;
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
        foreach (var entry in SoundCatalog.All)
        {
            _clips[entry.Name] = new Lazy<float[]>(() => ClipSynth.Render(entry), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Milliseconds the last background run took, once it has finished.</summary>
    public double? ReadyAfterMs { get; private set; }

    /// <summary>Renders every clip on the thread pool; logs once how long it took.</summary>
    public Task StartInBackground(bool log = false) => Task.Run(() =>
    {
        var sw = Stopwatch.StartNew();
        // longest first, so the music loops are not left for the end
        var order = SoundCatalog.All.OrderByDescending(c => c.Length).Select(c => _clips[c.Name]).ToArray();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c => _ = c.Value);
        ReadyAfterMs = sw.Elapsed.TotalMilliseconds;
        if (log)
        {
            Log.Info($"audio: {_clips.Count} clips synthesised in {ReadyAfterMs:0} ms (in the background)");
        }
    });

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

    /// <summary>The samples of a catalogued clip, or of a one-off entry rendered now.</summary>
    public float[] Get(ClipEntry entry) =>
        _clips.GetOrAdd(entry.Name, _ => new Lazy<float[]>(() => ClipSynth.Render(entry))).Value;

    /// <summary>Renders every clip of the catalogue, in catalogue order, on this thread.</summary>
    public static IEnumerable<(ClipEntry Entry, float[] Samples)> RenderAll() =>
        SoundCatalog.All.Select(s => (s, ClipSynth.Render(s)));
}
