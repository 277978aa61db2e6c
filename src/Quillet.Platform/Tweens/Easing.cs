using System.Runtime.CompilerServices;

namespace Quillet.Platform.Tweens;

/// <summary>
/// The named eases, as the games name them (out-back, in-out-elastic, …). Each maps progress 0..1 to
/// eased progress, with 0 → 0 and 1 → 1; back and elastic eases overshoot in between.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a looping tween goes on after each loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every second loop plays backwards (the ease mirrored), so the tween goes there and back.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended and moves by the same amount again.</summary>
    Incremental,
}

/// <summary>The standard Penner easing functions on normalised time.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticStep = 2f * MathF.PI / 3f;      // period 0.3
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f; // period 0.45 over the doubled half

    /// <summary>Eased progress for progress <paramref name="t"/> (0..1; values outside are clamped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // The polynomial and bounce eases are worked out in place; the ones with sines, exponentials
        // or roots out of line, so that the common path stays small enough to inline.
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow3(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart:
                return Pow4(t);
            case Ease.OutQuart:
                return 1f - Pow4(1f - t);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow4(t) : 1f - Pow4(-2f * t + 2f) / 2f;
            case Ease.InQuint:
                return Pow5(t);
            case Ease.OutQuint:
                return 1f - Pow5(1f - t);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow5(t) : 1f - Pow5(-2f * t + 2f) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackOvershootInOut;
                return t < 0.5f
                    ? 4f * t * t * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow2(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default:
                return EvaluateCurved(ease, t);
        }
    }

    // t is strictly between 0 and 1 here.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float EvaluateCurved(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo:
                return Exp2(10f * t - 10f);
            case Ease.OutExpo:
                return 1f - Exp2(-10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? Exp2(20f * t - 10f) / 2f : (2f - Exp2(-20f * t + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InElastic:
                return -Exp2(10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                return Exp2(-10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticStep) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(Exp2(20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut)) / 2f
                    : Exp2(-20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut) / 2f + 1f;
            default:
                return t;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // 2^x through exp, which is cheaper than a general power.
    private static float Exp2(float x) => MathF.Exp(x * 0.6931472f);

    // Powers by repeated multiplication, left to right (x·x·x…), unrolled.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pow2(float x) => x * x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pow3(float x) => x * x * x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pow4(float x) => x * x * x * x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pow5(float x) => x * x * x * x * x;
}

/// <summary>One key of an <see cref="EaseCurve"/>: a value at a time, with the slopes going in and out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A designer's easing curve: keyframes joined by cubic Hermite segments (the slopes of the keys shape
/// each segment). Before the first key it holds the first value, after the last key the last value.
/// </summary>
public sealed class EaseCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through the given keys (sorted by time here).</summary>
    public EaseCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>Flat at both ends (a smooth step from (0, 0) to (1, 1)).</summary>
    public static EaseCurve EaseInOut => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>
    /// A smooth curve through the given points (time, value): each inner key's slope runs from its
    /// left neighbour to its right one, and the end keys point at their only neighbour.
    /// </summary>
    public static EaseCurve Through(params (float Time, float Value)[] points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one point", nameof(points));
        }
        var sorted = ((float Time, float Value)[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            var left = sorted[Math.Max(0, i - 1)];
            var right = sorted[Math.Min(sorted.Length - 1, i + 1)];
            float span = right.Time - left.Time;
            float slope = span > 0f ? (right.Value - left.Value) / span : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, slope, slope);
        }
        return new EaseCurve(keys);
    }

    /// <summary>A flat curve at the given value.</summary>
    public static EaseCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        int last = keys.Length - 1;
        if (t >= keys[last].Time)
        {
            return keys[last].Value;
        }
        int i = 0;
        while (i < last - 1 && t >= keys[i + 1].Time)
        {
            i++;
        }
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        float u = (t - a.Time) / span;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
