using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Time;

namespace Quillet.Platform.Tweens;

/// <summary>
/// Makes and runs tweens. <see cref="Update"/> runs once per frame, after the step routines.
/// <list type="bullet">
/// <item>A tween made before the tween phase of a frame (in an update or a routine) gets its first
/// update in that frame, at position 0; one made during <see cref="Update"/> (from a tween's callback)
/// gets its first update in the next frame. Either way its timeline starts when it is made.</item>
/// <item>Tweens are updated in the order they were made, so on a shared property the later one's write wins.</item>
/// <item>Kill, Complete and IsTweening by id or target look at the tweens run by this manager (sequences
/// included), not at the tweens placed inside sequences. Ids match with Equals, targets by reference.</item>
/// <item>A tween whose target node is destroyed is killed (the engine calls <see cref="KillTarget"/>).
/// A tween inside a sequence whose target node is destroyed stops writing; the sequence goes on.</item>
/// </list>
/// A tween whose callback or setter throws is stopped (without its callbacks) and the error logged.
/// Once warm, <see cref="Update"/> allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly FrameClock _clock;
    private readonly List<Tween> _tweens = new(256);
    private bool _updating;
    private bool _dirty;

    public TweenManager(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Rethrow exceptions from tween callbacks and setters instead of logging them (tests).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>The ease of value tweens that set none (sequences are linear, shakes too).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens run by this manager that are not killed (sequences count once, their contents not).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.Killed && t.Parent is null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal double Now(bool unscaled) => _clock.Now(unscaled);

    /// <summary>Tweens a float property from its value at start to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTweener(getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Tweener(getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tweener(getter, setter, end, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTweener(getter, setter, end, duration));

    /// <summary>A virtual value going from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue) =>
        Add(new FloatTweener(null, onValue, to, duration, from));

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds (real seconds when <paramref name="unscaled"/>).
    /// Killing it first means the action never runs; completing it runs the action at once.</summary>
    public Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        var t = new CallTween(delay, action) { EaseKind = Ease.Linear };
        Add(t, ease: false);
        return t.SetUpdate(unscaled);
    }

    /// <summary>An empty sequence; place tweens in it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence(), ease: false);

    internal Tween BlendableMove(Func<Vector3> getter, Action<Vector3> setter, Vector3 by, float duration) =>
        Add(new BlendableVector3Tweener(getter, setter, by, duration));

    internal Tween Shake(ShakeTweener shake) => Add(shake, ease: false);

    internal Tween AddNode(Tween tween) => Add(tween);

    private T Add<T>(T tween, bool ease = true) where T : Tween
    {
        if (ease)
        {
            tween.EaseKind = DefaultEase;
        }
        tween.Manager = this;
        tween.StartTime = _clock.Now(false);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween with this id (after completing it, with <paramref name="complete"/>); returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && Equals(t.Id, id))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        if (target is Node { TweensTargeting: 0 })
        {
            return 0; // the common case when a scene's nodes are destroyed
        }
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween where it stands; no OnComplete runs.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Jumps every tween to its end: end values are written, sequence callbacks and OnComplete run.</summary>
    public int CompleteAll()
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && !t.IsComplete)
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes every tween with this id; returns how many.</summary>
    public int Complete(object id)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && !t.IsComplete && Equals(t.Id, id))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>True while a live tween has this id or this target.</summary>
    public bool IsTweening(object idOrTarget)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && !t.IsComplete && (ReferenceEquals(t.Target, idOrTarget) || Equals(t.Id, idOrTarget)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Advances every playing tween to the current time of its clock. Called once per frame.</summary>
    public void Update()
    {
        if (_updating)
        {
            return;
        }
        _updating = true;
        try
        {
            double scaled = _clock.Time;
            double real = _clock.UnscaledTime;
            // Tweens made from callbacks below are appended after this span and start next frame. If the
            // list grows, the span still sees the old array, which holds the same first tweens.
            var span = CollectionsMarshal.AsSpan(_tweens);
            int next = 0;
            while (next < span.Length)
            {
                // The protected region sits outside the loop over the tweens, so that loop keeps its
                // locals in registers; a failure resumes with the tween after the one that failed.
                try
                {
                    AdvanceAll(span, ref next, scaled, real);
                }
                catch (Exception ex) when (!RethrowErrors)
                {
                    // A failing callback or setter stops its own tween only; the frame goes on.
                    Log.Error("tween failed and was stopped: " + ex);
                    span[next].KillQuietly();
                    next++;
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    // Advances span[next..]; on a throw, next is the index of the tween that threw. Kept out of line so
    // that the loop is not compiled inside the protected region of the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AdvanceAll(Span<Tween> span, ref int next, double scaled, double real)
    {
        int i = next;
        for (; i < span.Length; i++)
        {
            var t = span[i];
            if (t.Killed || t.Parent is not null || t.Paused || t.IsComplete)
            {
                continue;
            }
            next = i;
            double position = (t.Unscaled ? real : scaled) - t.StartTime;
            if (!t.TryAdvance(position))
            {
                t.GotoPosition(position);
            }
            if (t.IsComplete && t.AutoKill)
            {
                t.KillInternal();
            }
        }
        next = i;
    }

    private static bool IsLive(Tween t) => !t.Killed && t.Parent is null;

    /// <summary>A tween was killed or moved into a sequence: the list needs compacting.</summary>
    internal void MarkDirty() => _dirty = true;

    // Drops killed tweens and those moved into sequences, keeping the order of the rest.
    private void Compact()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        int w = 0;
        while (w < _tweens.Count && IsLive(_tweens[w]))
        {
            w++;
        }
        for (int r = w; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (IsLive(t))
            {
                _tweens[w++] = t;
            }
        }
        if (w < _tweens.Count)
        {
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
    }
}
