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

    /// <summary>
    /// Renders every clip, longest first (so the music loops are not left for the end), on a few
    /// background threads of low priority, so that the window's own frames keep the cores they need;
    /// logs once how long it took. Nothing is synthesised before this is called.
    /// </summary>
    public Task StartInBackground(bool log = false)
    {
        var order = SoundCatalog.All.OrderByDescending(c => c.Length).Select(c => _clips[c.Name]).ToArray();
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sw = Stopwatch.StartNew();
        int next = -1, left = workers;
        for (int w = 0; w < workers; w++)
        {
            var thread = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < order.Length)
                {
                    try
                    {
                        _ = order[i].Value;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Error($"audio: a clip could not be synthesised: {e.Message}");
                    }
                }
                if (Interlocked.Decrement(ref left) == 0)
                {
                    ReadyAfterMs = sw.Elapsed.TotalMilliseconds;
                    if (log)
                    {
                        Log.Info($"audio: {_clips.Count} clips synthesised in {ReadyAfterMs:0} ms (in the background)");
                    }
                    done.SetResult();
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "clip synthesis",
            };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>The samples of a clip if they are ready, without waiting.</summary>
    public bool TryGet(string name, out float[] samples)
    {
        if (_clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated && !ReferenceEquals(lazy, Taken))
        {
            samples = lazy.Value;
            return true;
        }
        samples = [];
        return false;
    }

    /// <summary>
    /// The samples of a clip if they are ready, without waiting, handed over for good: the library
    /// forgets them (the sound device keeps its own copy), so they are not held twice.
    /// </summary>
    public bool TryTake(string name, out float[] samples)
    {
        if (TryGet(name, out samples))
        {
            _clips[name] = Taken;
            return true;
        }
        return false;
    }

    /// <summary>True when the clip was handed over by <see cref="TryTake"/>.</summary>
    public bool WasTaken(string name) => _clips.TryGetValue(name, out var lazy) && ReferenceEquals(lazy, Taken);

    private static readonly Lazy<float[]> Taken = new(Array.Empty<float>());

    /// <summary>The samples of a catalogued clip, or of a one-off entry rendered now.</summary>
    public float[] Get(ClipEntry entry) =>
        _clips.GetOrAdd(entry.Name, _ => new Lazy<float[]>(() => ClipSynth.Render(entry))).Value;

    /// <summary>Renders every clip of the catalogue, in catalogue order, on this thread.</summary>
    public static IEnumerable<(ClipEntry Entry, float[] Samples)> RenderAll() =>
        SoundCatalog.All.Select(s => (s, ClipSynth.Render(s)));
}
