using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillet.Desktop.Audio;
using Quillet.Game.Audio;

namespace Quillet.Benchmarks;

/// <summary>
/// Synthesising every clip of the game, as the desktop does at start-up: on this thread one after
/// another, and on the thread pool as the game really does it (in the background, never on the first
/// frame's path). The cold-start job measures a fresh process each time, JIT included, which is what a
/// player waits for; the default job measures the steady state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "ColdStart")]
[SimpleJob(id: "Warm")]
public class ClipSynthBenchmark
{
    [Benchmark(Description = "every clip, one after another")]
    public int Sequential()
    {
        int n = 0;
        foreach (var (_, samples) in ClipLibrary.RenderAll())
        {
            n += samples.Length;
        }
        return n;
    }

    [Benchmark(Description = "every clip, in the background (thread pool)")]
    public void Background() => new ClipLibrary().StartInBackground().GetAwaiter().GetResult();

    [Benchmark(Description = "the background music loop alone")]
    public int MusicLoop() => ClipSynth.Render(SoundCatalog.Named(SoundCatalog.MusicBg)).Length;

    [Benchmark(Description = "the 20 named effects")]
    public int NamedEffects()
    {
        int n = 0;
        foreach (var entry in SoundCatalog.Sounds)
        {
            n += ClipSynth.Render(entry).Length;
        }
        return n;
    }
}
