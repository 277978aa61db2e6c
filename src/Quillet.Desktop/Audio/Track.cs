using System.Runtime.CompilerServices;

namespace Quillet.Desktop.Audio;

/// <summary>Waveforms of the synthesiser's oscillators.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A soft square: the first three odd harmonics.</summary>
    Square,
    /// <summary>A soft saw: the first four harmonics.</summary>
    Saw,
}

/// <summary>
/// A note's loudness over time: a smooth rise over <see cref="Attack"/> seconds, an exponential fall
/// with time constant <see cref="Decay"/> (infinite: held), and a smooth fall to exactly zero over the
/// last <see cref="Release"/> seconds of the note, so no note starts or ends with a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Release)
{
    public static Envelope Pluck(double decay) => new(0.004, decay, 0.02);

    public static Envelope Pad(double attack, double release) => new(attack, double.PositiveInfinity, release);

    public double At(double t, double duration)
    {
        if (t < 0 || t >= duration)
        {
            return 0;
        }
        double e;
        if (t < Attack)
        {
            double x = Math.Sin(0.5 * Math.PI * t / Attack);
            e = x * x;
        }
        else
        {
            e = double.IsPositiveInfinity(Decay) ? 1 : Math.Exp(-(t - Attack) / Decay);
        }
        double fromEnd = duration - t;
        if (fromEnd < Release)
        {
            double x = Math.Sin(0.5 * Math.PI * fromEnd / Release);
            e *= x * x;
        }
        return e;
    }
}

/// <summary>
/// A mono sample buffer that notes and noises are mixed into. Times are in seconds. A looping track
/// wraps whatever runs past its end back to its start, so a loop has no seam.
/// </summary>
public sealed class Track
{
    public const int Rate = 44100;

    private const int TableSize = 4096;
    private const int Block = 16;
    private static readonly float[] SineTable = BuildSine();

    private readonly bool _loop;
    private uint _noise;

    public Track(double seconds, bool loop, uint seed)
    {
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * Rate))];
        _loop = loop;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples { get; }

    public double Length => Samples.Length / (double)Rate;

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// Adds a note from <paramref name="start"/> lasting <paramref name="duration"/> whose pitch glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz. <paramref name="vibrato"/>
    /// is a depth in semitones at 5.5 Hz.
    /// </summary>
    public void Tone(double start, double duration, double f0, double f1, Waveform wave, double amp, Envelope env, double vibrato = 0)
    {
        switch (wave)
        {
            case Waveform.Sine:
                Tone<SineOsc>(start, duration, f0, f1, amp, env, vibrato);
                break;
            case Waveform.Triangle:
                Tone<TriangleOsc>(start, duration, f0, f1, amp, env, vibrato);
                break;
            case Waveform.Square:
                Tone<SquareOsc>(start, duration, f0, f1, amp, env, vibrato);
                break;
            default:
                Tone<SawOsc>(start, duration, f0, f1, amp, env, vibrato);
                break;
        }
    }

    // One copy of the loop per waveform (the struct parameter lets the JIT inline the oscillator).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Tone<TOsc>(double start, double duration, double f0, double f1, double amp, Envelope env, double vibrato)
        where TOsc : struct, IOscillator
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(duration * Rate);
        if (n <= 0)
        {
            return;
        }
        double phase = 0;
        double step = Math.Pow(f1 / f0, 1.0 / n);
        double inc = f0 / Rate;
        double depth = Math.Pow(2, vibrato / 12.0) - 1.0;
        int attack = (int)(env.Attack * Rate);
        bool decays = !double.IsPositiveInfinity(env.Decay);
        var buf = Samples;
        bool direct = s0 >= 0 && s0 + n <= buf.Length;
        // the envelope and the vibrato change slowly: evaluate them once a block, interpolate between
        double e = env.At(0, duration);
        for (int b = 0; b < n; b += Block)
        {
            int end = Math.Min(n, b + Block);
            double eNext = env.At(end / (double)Rate, duration);
            if (decays && b > attack && eNext < 1e-4 && e < 1e-4)
            {
                break;
            }
            double de = (eNext - e) / (end - b);
            double vib = vibrato != 0 ? 1.0 + depth * Sin(5.5 * b / Rate) : 1.0;
            double ea = e * amp;
            double dea = de * amp;
            if (direct)
            {
                int o = s0;
                for (int i = b; i < end; i++)
                {
                    phase += inc * vib;
                    inc *= step;
                    if (phase >= 1)
                    {
                        phase -= 1;
                    }
                    buf[o + i] += (float)(default(TOsc).At(phase) * ea);
                    ea += dea;
                }
            }
            else
            {
                for (int i = b; i < end; i++)
                {
                    phase += inc * vib;
                    inc *= step;
                    if (phase >= 1)
                    {
                        phase -= 1;
                    }
                    Add(s0 + i, (float)(default(TOsc).At(phase) * ea));
                    ea += dea;
                }
            }
            e = eNext;
        }
    }

    /// <summary>Adds a note with a second partial at <paramref name="partialRatio"/> × the pitch, a bell or chime.</summary>
    public void Bell(double start, double duration, double freq, double amp, double decay, double partialRatio = 2.0, double partialAmp = 0.2)
    {
        // a slightly slower rise than a pluck: a chime starts bright but without a tick
        Tone(start, duration, freq, freq, Waveform.Sine, amp, new Envelope(0.007, decay, 0.02));
        Tone(start, duration, freq * partialRatio, freq * partialRatio, Waveform.Sine, amp * partialAmp, new Envelope(0.007, decay * 0.5, 0.02));
    }

    /// <summary>
    /// Adds filtered noise: a low-pass whose corner glides from <paramref name="lowPass0"/> to
    /// <paramref name="lowPass1"/> Hz, then a high-pass at <paramref name="highPass"/> Hz (0: none).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double duration, double amp, Envelope env, double lowPass0, double lowPass1, double highPass = 0)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(duration * Rate);
        if (n <= 0)
        {
            return;
        }
        double lp = 0, lp2 = 0, hpState = 0;
        double ratio = lowPass1 / lowPass0;
        double kh = highPass > 0 ? 1 - Math.Exp(-2 * Math.PI * highPass / Rate) : 0;
        int attack = (int)(env.Attack * Rate);
        bool decays = !double.IsPositiveInfinity(env.Decay);
        double e = env.At(0, duration);
        for (int b = 0; b < n; b += Block)
        {
            int end = Math.Min(n, b + Block);
            double eNext = env.At(end / (double)Rate, duration);
            if (decays && b > attack && eNext < 1e-4 && e < 1e-4)
            {
                break;
            }
            double de = (eNext - e) / (end - b);
            double fc = lowPass0 * Math.Pow(ratio, b / (double)n);
            double k = 1 - Math.Exp(-2 * Math.PI * Math.Min(fc, Rate * 0.45) / Rate);
            for (int i = b; i < end; i++)
            {
                double x = NextNoise();
                lp += k * (x - lp);
                lp2 += k * (lp - lp2);
                double y = lp2;
                if (kh > 0)
                {
                    hpState += kh * (y - hpState);
                    y -= hpState;
                }
                Add(s0 + i, (float)(y * amp * e * 2.5));
                e += de;
            }
            e = eNext;
        }
    }

    /// <summary>Scales the whole track so that its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max <= 0)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> smoothly (one-shots only).</summary>
    public void FadeEdges(double seconds)
    {
        int n = Math.Min(Samples.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            double x = Math.Sin(0.5 * Math.PI * i / n);
            float g = (float)(x * x);
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
        Samples[0] = 0;
        Samples[^1] = 0;
    }

    /// <summary>A soft saturation that keeps peaks round.</summary>
    public void Saturate(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int index, float value)
    {
        if ((uint)index < (uint)Samples.Length)
        {
            Samples[index] += value;
            return;
        }
        if (index < 0)
        {
            return;
        }
        if (index >= Samples.Length)
        {
            if (!_loop)
            {
                return;
            }
            index %= Samples.Length;
        }
        Samples[index] += value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2.0 - 1.0;
    }

    private interface IOscillator
    {
        double At(double phase);
    }

    private readonly struct SineOsc : IOscillator
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double At(double phase) => Sin(phase);
    }

    private readonly struct TriangleOsc : IOscillator
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double At(double phase) => Triangle(phase);
    }

    private readonly struct SquareOsc : IOscillator
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double At(double phase) => (Sin(phase) + Sin(3 * phase) / 3 + Sin(5 * phase) / 5 + Sin(7 * phase) / 7) * 0.9;
    }

    private readonly struct SawOsc : IOscillator
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double At(double phase) => (Sin(phase) + Sin(2 * phase) / 2 + Sin(3 * phase) / 3 + Sin(4 * phase) / 4) * 0.6;
    }

    /// <summary>A triangle that starts at 0 rising, like a sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Triangle(double phase)
    {
        double p = phase + 0.25;
        p -= Math.Floor(p);
        return 1.0 - 4.0 * Math.Abs(p - 0.5);
    }

    /// <summary>sin(2π·cycles), from a table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Sin(double cycles)
    {
        double c = cycles - (long)cycles;
        if (c < 0)
        {
            c += 1;
        }
        double x = c * TableSize;
        int i = (int)x;
        double f = x - i;
        float a = SineTable[i];
        float b = SineTable[i + 1];
        return a + (b - a) * f;
    }

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        }
        return t;
    }
}
