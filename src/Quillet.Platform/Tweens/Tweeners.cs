/*
 * Tweens that turn eased progress into a value and hand it to a setter, or run an action when a
 * loop ends. In the tweens that write, CaptureStart comes before Apply: it reads the start value,
 * clears the running total or fills the row of shake offsets that Apply works from. Apply then
 * computes the value from the eased progress and, except in the shake, from the loop number, and
 * skips the write once TargetGone is true. Durations go through one shared SafeDuration, so NaN
 * and negative lengths become zero.
 */
using System.Numerics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Platform.Tweens;

/// <summary>A tween from a value read at start to an end value, written through a setter.</summary>
internal abstract class ValueTweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// T is a struct, so _start holds a default value even when no start was given; this flag tells
    /// a given start of zero from no start at all.
    /// </summary>
    private readonly bool _hasFixedStart;
    private T _start;
    private T _end;

    protected ValueTweener(Func<T>? getter, Action<T> setter, T end, float duration, T? from)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        DurationSeconds = SafeDuration(duration);
        if (from is { } f)
        {
            _start = f;
            _hasFixedStart = true;
        }
    }

    /// <summary>
    /// A given start value wins over the getter and stays the same each time this runs. Without
    /// one, the getter is read here and not in the constructor, so the tween sets out from the
    /// value held at that moment. With neither, _start stays at default(T).
    /// </summary>
    internal override void CaptureStart()
    {
        if (!_hasFixedStart && _getter is not null)
        {
            _start = _getter();
        }
    }

    internal override void Apply(float eased, int loop, float t)
    {
        if (TargetGone)
        {
            return;
        }
        var value = Lerp(_start, _end, eased);
        // Each finished loop shifts the value by one whole distance, so the next loop carries on
        // from where the last one ended. From 0 to 10 at eased 0.5 in loop 2, Lerp gives 5, the
        // step is 10, and 5 + 10 * 2 = 25 is written.
        if (Loop == LoopType.Incremental && loop > 0)
        {
            value = AddTimes(value, Subtract(_end, _start), loop);
        }
        _setter(value);
    }

    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Subtract(T a, T b);

    protected abstract T AddTimes(T value, T step, int times);

    /// <summary>
    /// NaN compares false with every number, so d &lt; 0f alone would let it through. -1 and NaN
    /// give 0, 0.5 stays 0.5, and positive infinity passes unchanged.
    /// </summary>
    internal static float SafeDuration(float d) => float.IsNaN(d) || d < 0f ? 0f : d;
}

internal sealed class FloatTweener(Func<float>? getter, Action<float> setter, float end, float duration, float? from = null)
    : ValueTweener<float>(getter, setter, end, duration, from)
{
    /// <summary>
    /// t isn't clamped, so an eased value above 1 carries the result past the end: from 0 to 10 at
    /// 1.1 gives 11.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override float Subtract(float a, float b) => a - b;

    protected override float AddTimes(float value, float step, int times) => value + step * times;
}

internal sealed class Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTweener<Vector2>(getter, setter, end, duration, null)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 AddTimes(Vector2 value, Vector2 step, int times) => value + step * times;
}

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTweener<Vector3>(getter, setter, end, duration, null)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 AddTimes(Vector3 value, Vector3 step, int times) => value + step * times;
}

internal sealed class ColorTweener(Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTweener<Color>(getter, setter, end, duration, null)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// Works channel by channel, alpha included, with no clamping of its own: R 0.5 with a step of
    /// 0.5 at loop 2 passes on 1.5.
    /// </summary>
    protected override Color AddTimes(Color value, Color step, int times) =>
        new(value.R + step.R * times, value.G + step.G * times, value.B + step.B * times, value.A + step.A * times);
}

/// <summary>A tween that writes nothing and runs an action at the end of each loop (delayed calls).</summary>
internal sealed class CallTween : Tween
{
    private readonly Action _action;

    public CallTween(float delay, Action action)
    {
        DurationSeconds = ValueTweener<float>.SafeDuration(delay);
        _action = action;
    }

    internal override void CaptureStart()
    {
    }

    internal override void Apply(float eased, int loop, float t)
    {
    }

    internal override void OnLoopEnded() => _action();
}

/// <summary>
/// Moves a value by an amount, adding only the change since its last write, so that several of them
/// (and other writers) add up on the same property.
/// </summary>
internal sealed class BlendableVector3Tweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _by;
    /// <summary>
    /// This tween's own share of the property's present value. It has to change with each write, or
    /// the next Apply would take off the wrong amount.
    /// </summary>
    private Vector3 _applied;

    public BlendableVector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 by, float duration)
    {
        _getter = getter;
        _setter = setter;
        _by = by;
        DurationSeconds = ValueTweener<float>.SafeDuration(duration);
    }

    internal override void CaptureStart() => _applied = Vector3.Zero;

    internal override void Apply(float eased, int loop, float t)
    {
        if (TargetGone)
        {
            return;
        }
        var offset = _by * eased;
        if (Loop == LoopType.Incremental && loop > 0)
        {
            offset += _by * loop;
        }
        // The property is read afresh here, so what other writers did since the last write is
        // kept. Moving by 10 with eased 0.3 and then 0.5, the first write adds 3 and the second 5
        // - 3 = 2.
        _setter(_getter() + offset - _applied);
        _applied = offset;
    }
}

/// <summary>
/// A shake or punch: the value goes through a row of offsets around its start value, one segment per
/// vibration, and ends exactly on the start value. Shake offsets are drawn when the tween starts from
/// the engine's random source (so a seed repeats them); punch offsets swing back and forth along the
/// punch, shrinking to nothing.
/// </summary>
internal sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly bool _punch;
    private readonly float _elasticity;
    private readonly bool _oneAxis;
    private readonly Func<IRandomSource> _random;
    private readonly Vector3[] _points;
    private Vector3 _start;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness,
        bool snapping, bool fadeOut, bool punch, float elasticity, bool oneAxis, Func<IRandomSource> random)
    {
        _getter = getter;
        _setter = setter;
        DurationSeconds = ValueTweener<float>.SafeDuration(duration);
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _punch = punch;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _oneAxis = oneAxis;
        _random = random;
        // Vibrato 10 over 0.5 s gives 5 segments and so 6 points. The minimum of 2 holds even for
        // a zero duration, which leaves at least one inner point between the two zero ends.
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * DurationSeconds));
        _points = new Vector3[segments + 1];
        EaseKind = punch ? Ease.OutQuad : Ease.Linear;
    }

    internal override void CaptureStart()
    {
        _start = _getter();
        int n = _points.Length - 1;
        _points[0] = Vector3.Zero;
        _points[n] = Vector3.Zero;
        if (_punch)
        {
            for (int i = 1; i < n; i++)
            {
                // Odd points swing forward in full, even ones back by the elasticity. With n = 5
                // and elasticity 0.5, point 1 is 0.8 of the strength and point 2 is 0.6 * -0.5 =
                // -0.3 of it; elasticity 0 leaves no backward swing.
                float decay = (float)(n - i) / n;
                float side = (i & 1) == 1 ? 1f : -_elasticity;
                _points[i] = _strength * (decay * side);
            }
            return;
        }
        // The order and number of draws from here on decide what a seed produces, so adding or
        // moving one changes the offsets that follow.
        var random = _random();
        float angle = random.Range(0f, 360f);
        for (int i = 1; i < n; i++)
        {
            float scale = _fadeOut ? (float)(n - i) / n : 1f;
            if (_oneAxis)
            {
                // A one-number shake (rotation): swing to alternate sides with a random share of the strength.
                float side = (i & 1) == 1 ? 1f : -1f;
                // Randomness 90 gives a share between 0.75 and 1, 180 lets it fall to one half,
                // and 0 keeps the full strength.
                float share = 1f - random.Range(0f, _randomness / 180f) * 0.5f;
                _points[i] = _strength * (side * share * scale);
                continue;
            }
            // Each step turns about half a circle, give or take the randomness, so the shake stays around the start.
            angle += 180f + random.Range(-_randomness, _randomness);
            float r = angle * MathF.PI / 180f;
            float z = _strength.Z != 0f ? random.Range(-1f, 1f) * _strength.Z : 0f;
            _points[i] = new Vector3(MathF.Cos(r) * _strength.X, MathF.Sin(r) * _strength.Y, z) * scale;
        }
    }

    internal override void Apply(float eased, int loop, float t)
    {
        if (TargetGone)
        {
            return;
        }
        int n = _points.Length - 1;
        float p = Math.Clamp(eased, 0f, 1f) * n;
        // The cap keeps i + 1 inside the row. With n = 5, eased 0.5 gives p 2.5, halfway between
        // points 2 and 3; eased 1 gives p 5, i 4 and f 1, which is the last point.
        int i = Math.Min((int)p, n - 1);
        float f = p - i;
        var offset = Vector3.Lerp(_points[i], _points[i + 1], f);
        var value = _start + offset;
        if (_snapping)
        {
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        }
        // Writing _start itself undoes the snapping at the end: a start of 1.3 comes back as 1.3,
        // not as 1.
        if (p >= n)
        {
            value = _start;
        }
        _setter(value);
    }
}
