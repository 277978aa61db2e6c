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
/// Walks an envelope sample by sample without a transcendental call per sample: the exponential fall
/// is a running product, and the smooth rise and end (sin² ramps) are rotating phasors.
/// </summary>
internal struct EnvelopeCursor
{
    private readonly int _attack;
    private readonly int _releaseStart;
    private readonly double _fall;
    private readonly double _aCos, _aSin, _rCos, _rSin;
    private double _level;
    private double _ac, _as, _rc, _rs;

    public EnvelopeCursor(Envelope env, int samples)
    {
        _attack = Math.Max(1, (int)(env.Attack * Track.Rate));
        int release = Math.Max(1, Math.Min(samples, (int)(env.Release * Track.Rate)));
        _releaseStart = samples - release;
        _fall = double.IsPositiveInfinity(env.Decay) ? 1.0 : Math.Exp(-1.0 / (env.Decay * Track.Rate));
        _level = 1.0;
        // rise: sin(θ) from 0 towards 1; end: sin(θ) from 1 down to 0 at the last sample
        double a = 0.5 * Math.PI / _attack;
        (_aSin, _aCos) = Math.SinCos(a);
        (_as, _ac) = (0.0, 1.0);
        double r = 0.5 * Math.PI / release;
        (_rSin, _rCos) = Math.SinCos(r);
        (_rs, _rc) = (1.0, 0.0);
    }

    /// <summary>True once the note has decayed below hearing: the rest of it can be skipped.</summary>
    public readonly bool Faded => _level < 1e-4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next(int i)
    {
        double e;
        if (i < _attack)
        {
            e = _as * _as;
            (_as, _ac) = (_as * _aCos + _ac * _aSin, _ac * _aCos - _as * _aSin);
        }
        else
        {
            e = _level;
            _level *= _fall;
        }
        if (i >= _releaseStart)
        {
            // rotate backwards from 90° so the last sample lands just above 0°
            (_rs, _rc) = (_rs * _rCos - _rc * _rSin, _rc * _rCos + _rs * _rSin);
            double x = Math.Max(0.0, _rs);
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double duration, double f0, double f1, Waveform wave, double amp, Envelope env, double vibrato = 0)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(duration * Rate);
        double phase = 0;
        double step = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n));
        double inc = f0 / Rate;
        double depth = Math.Pow(2, vibrato / 12.0) - 1.0;
        var cursor = new EnvelopeCursor(env, n);
        var buf = Samples;
        bool direct = s0 >= 0 && s0 + n <= buf.Length;
        for (int i = 0; i < n; i++)
        {
            double e = cursor.Next(i);
            if ((i & 255) == 0 && cursor.Faded)
            {
                break;
            }
            double d = inc;
            inc *= step;
            if (vibrato != 0)
            {
                d *= 1.0 + depth * Sin(5.5 * i / Rate);
            }
            phase += d;
            if (phase >= 1)
            {
                phase -= 1;
            }
            float v = (float)(Osc(wave, phase) * amp * e);
            if (direct)
            {
                buf[s0 + i] += v;
            }
            else
            {
                Add(s0 + i, v);
            }
        }
    }

    /// <summary>Adds a note with a second partial at <paramref name="partialRatio"/> × the pitch, a bell or chime.</summary>
    public void Bell(double start, double duration, double freq, double amp, double decay, double partialRatio = 2.0, double partialAmp = 0.2)
    {
        Tone(start, duration, freq, freq, Waveform.Sine, amp, Envelope.Pluck(decay));
        Tone(start, duration, freq * partialRatio, freq * partialRatio, Waveform.Sine, amp * partialAmp, Envelope.Pluck(decay * 0.5));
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
        double lp = 0, lp2 = 0, hpState = 0;
        double ratio = lowPass1 / lowPass0;
        double kh = highPass > 0 ? 1 - Math.Exp(-2 * Math.PI * highPass / Rate) : 0;
        double k = 0;
        var cursor = new EnvelopeCursor(env, n);
        for (int i = 0; i < n; i++)
        {
            double e = cursor.Next(i);
            if (cursor.Faded)
            {
                break;
            }
            if ((i & 31) == 0)
            {
                double fc = lowPass0 * Math.Pow(ratio, i / (double)Math.Max(1, n));
                k = 1 - Math.Exp(-2 * Math.PI * Math.Min(fc, Rate * 0.45) / Rate);
            }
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Osc(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Sin(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Square => (Sin(phase) + Sin(3 * phase) / 3 + Sin(5 * phase) / 5 + Sin(7 * phase) / 7) * 0.9,
        Waveform.Saw => (Sin(phase) + Sin(2 * phase) / 2 + Sin(3 * phase) / 3 + Sin(4 * phase) / 4) * 0.6,
        _ => 0,
    };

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
