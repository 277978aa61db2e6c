/*
 * Checks the synthesised clips by measuring their samples, and the WAV encoder by reading its
 * bytes back. The clips are rendered once into a shared table, from which the tests pick by name.
 * Since no reference recordings exist here, the helpers at the end reduce a clip to one number: a
 * pitch, a measure of how irregular its zero crossings are, or a count of bursts. Their thresholds
 * are relative to the clip's own peak or mean, so overall volume does not sway them.
 */
using System.Buffers.Binary;
using Quillet.Desktop.Audio;
using Quillet.Game.Audio;
using Quillet.Platform.Audio;

namespace Quillet.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Static and lazy because xUnit builds a new test object for each case: the first test that
    /// needs a clip renders the whole catalogue, and later ones reuse it. The arrays are shared, so
    /// a test must not write to them.
    /// </summary>
    private static readonly Lazy<Dictionary<string, float[]>> Rendered = new(() =>
        ClipLibrary.RenderAll().ToDictionary(c => c.Entry.Name, c => c.Samples));

    private static float[] Clip(string name) => Rendered.Value[name];

    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var c in SoundCatalog.All)
        {
            d.Add(c.Name);
        }
        return d;
    }

    [Fact]
    public void Catalogue_has_every_named_effect_and_enough_numbered_sounds()
    {
        string[] named =
        [
            "move", "move_bad", "btn", "erase", "sound_good", "sound_great", "sound_amazing", "sound_exilent",
            "Down", "Up", "over", "boomActive", "boomBreak", "boomEat", "appear", "ReliveCountdown", "Countdown",
            "RocketsFlight", "dialog", "score",
        ];
        // Both sides are sorted, so the catalogue's order is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(named.OrderBy(n => n), SoundCatalog.Sounds.Select(s => s.Name).OrderBy(n => n));
        Assert.True(SoundCatalog.System.Count >= 3);
        Assert.Equal(23, SoundCatalog.Game.Count);
        Assert.Equal(SoundCatalog.All.Count, SoundCatalog.All.Select(c => c.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_sounds_has_its_length_and_starts_and_ends_cleanly(string name)
    {
        var entry = SoundCatalog.Named(name);
        var s = Clip(name);
        Assert.Equal((int)Math.Round(entry.Length * Track.Rate), s.Length);

        // Root mean square rather than peak, so a clip with one loud click in silence does not
        // pass as audible.
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
        Assert.True(s.Max(MathF.Abs) <= 1f);

        if (entry.Loop)
        {
            // a loop runs on from its last sample into its first
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{name} jumps at the loop point");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} clicks at an edge");
            // Samples in one millisecond, 44 at a rate of 44100. The edge samples must be almost
            // zero, and the first and last millisecond must also stay below 0.2, which rules out a
            // steep jump right after a silent first sample.
            int ms = Track.Rate / 1000;
            Assert.True(s.Take(ms).Max(MathF.Abs) < 0.2f, $"{name} starts too abruptly");
            Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.2f, $"{name} ends too abruptly");
        }
    }

    private static readonly string[] Praises = ["sound_good", "sound_great", "sound_amazing", "sound_exilent"];

    [Fact]
    public void Praise_rises_in_pitch_from_good_to_excellent()
    {
        var rates = Praises
            .Select(n => Fundamental(Clip(n)))
            .ToArray();
        for (int i = 1; i < rates.Length; i++)
        {
            // Each step must be more than 10 % higher: after 500 Hz the next praise has to exceed
            // 550 Hz.
            Assert.True(rates[i] > rates[i - 1] * 1.1, $"praise {i} at {rates[i]:F0} Hz is not above {rates[i - 1]:F0} Hz");
        }
        Assert.InRange(rates[0], 400, 800);
    }

    [Fact]
    public void The_explosion_is_noise_and_the_praise_is_a_tone()
    {
        Assert.True(CrossingSpread(Clip("boomBreak")) > 0.4, "the explosion should be noisy");
        Assert.True(CrossingSpread(Clip("sound_good")) < 0.25, "praise should be tonal");
    }

    [Fact]
    public void The_countdown_ticks()
    {
        var s = Clip("Countdown");
        Assert.True(Onsets(s) >= 6, $"only {Onsets(s)} ticks");
        Assert.Equal(1, Onsets(Clip("ReliveCountdown")));
    }

    [Fact]
    public void Wav_files_have_a_correct_header_and_the_samples()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f];
        var bytes = Wav.Encode(samples);
        // A 44-byte header and two bytes per sample: five samples give 54 bytes. The RIFF size
        // leaves out its own first 8 bytes, so it reads 46, and the data size reads 10.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 44100 samples of one channel at 2 bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // Full scale is 32767 in both directions, so -1 becomes -32767 and not -32768. A half is
        // 16383.5, which rounds to 16384.
        short[] expected = [0, 16384, -16384, 32767, -32767];
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        }
    }

    [Fact]
    public void Export_writes_one_wav_per_clip_named_after_it()
    {
        // Only the path is made up here; ExportAll has to create the folder, and the unique name
        // keeps parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "quillet-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = Wav.ExportAll(dir);
            Assert.Equal(SoundCatalog.All.Count, written.Count);
            foreach (var name in new[] { "system_0.wav", "game_7.wav", "game_22.wav", "music_bg.wav", "music_continue.wav", "sound_exilent.wav" })
            {
                Assert.True(File.Exists(Path.Combine(dir, name)), name);
            }
            var bytes = File.ReadAllBytes(Path.Combine(dir, "move.wav"));
            Assert.Equal((int)Math.Round(SoundCatalog.Named("move").Length * Track.Rate) * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Pitch estimate: upward zero crossings per second over the loud part of the clip.</summary>
    private static double Fundamental(float[] s)
    {
        float peak = s.Max(MathF.Abs);
        int crossings = 0, span = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Quiet stretches are left out of both counts, so a long fade does not pull the
            // estimate down. With 50 crossings in 4410 loud samples at a rate of 44100, the result
            // is 50 / 0.1 s = 500 Hz.
            if (Loudness(s, i) < peak * 0.1f)
            {
                continue;
            }
            span++;
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                crossings++;
            }
        }
        return crossings / (span / (double)Track.Rate);
    }

    /// <summary>
    /// Largest magnitude near sample i, looking at every 20th sample from 200 before to 180 after,
    /// cut off at the clip's ends. A single sample would not do, since even a loud tone passes
    /// through zero.
    /// </summary>
    private static float Loudness(float[] s, int i)
    {
        float m = 0;
        for (int k = Math.Max(0, i - 200); k < Math.Min(s.Length, i + 200); k += 20)
        {
            m = Math.Max(m, MathF.Abs(s[k]));
        }
        return m;
    }

    /// <summary>Relative spread of the gaps between zero crossings in the first 0.3 s: about 0 for a tone, large for noise.</summary>
    private static double CrossingSpread(float[] s)
    {
        var gaps = new List<int>();
        int last = -1;
        int end = Math.Min(s.Length, (int)(0.3 * Track.Rate));
        // Starts 10 ms in, so the onset does not count towards the spread.
        for (int i = 1 + Track.Rate / 100; i < end; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // The first crossing only opens a gap. At least two crossings are needed, because
                // averaging an empty list throws.
                if (last >= 0)
                {
                    gaps.Add(i - last);
                }
                last = i;
            }
        }
        double mean = gaps.Average();
        double sd = Math.Sqrt(gaps.Average(g => (g - mean) * (g - mean)));
        // Dividing by the mean makes the figure independent of pitch: gaps of 100 and 100 give 0,
        // gaps of 50 and 150 give 50 / 100 = 0.5.
        return sd / mean;
    }

    /// <summary>Separate bursts: the 5 ms loudness rises above half the peak after falling below a tenth.</summary>
    private static int Onsets(float[] s)
    {
        int win = Track.Rate / 200;
        float peak = s.Max(MathF.Abs);
        int count = 0;
        // Starting quiet lets a burst in the very first window count.
        bool quiet = true;
        for (int i = 0; i + win <= s.Length; i += win)
        {
            float m = 0;
            for (int k = i; k < i + win; k++)
            {
                m = Math.Max(m, MathF.Abs(s[k]));
            }
            // Two thresholds keep a wavering burst from counting twice. With a peak of 0.9, window
            // maxima of 0.9, 0.3, 0.8, 0.05, 0.7 give 2: 0.3 is not low enough to re-arm the
            // count, 0.05 is.
            if (quiet && m > peak * 0.5f)
            {
                count++;
                quiet = false;
            }
            else if (m < peak * 0.1f)
            {
                quiet = true;
            }
        }
        return count;
    }
}
