using System.Runtime.CompilerServices;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;

namespace Quillet.Platform.Tweens;

/// <summary>
/// A tween: something that changes over a fixed time, on its own absolute timeline.
/// <list type="bullet">
/// <item>Time: a tween's position is (now − creation time) on its clock (game time, or real time when
/// <see cref="TweenExtensions.SetUpdate{T}"/> made it unscaled). The delay comes first; loops follow one
/// another with the remainder carried over, so nothing drifts whatever the frame rate.</item>
/// <item>Start value: read when the tween actually starts, i.e. in the first update after its delay
/// (or when its sequence first reaches it), not when it is created.</item>
/// <item>Several tweens on the same property all run; none replaces another. Each writes the property
/// when it is updated, so the one updated last (the one created later) wins.</item>
/// <item>Ending: <see cref="Complete"/> jumps to the end, writes the end value and runs OnStepComplete
/// and OnComplete. <see cref="Kill"/> stops the tween where it is, runs OnKill and not OnComplete.
/// A tween that completes on its own is killed afterwards (unless auto-kill is off), so OnKill runs
/// after OnComplete then too.</item>
/// <item>Loops: <c>SetLoops(-1)</c> runs for ever; <see cref="LoopType.Yoyo"/> plays every second loop
/// backwards; <see cref="LoopType.Incremental"/> adds the change again each loop.</item>
/// <item>A tween placed in a <see cref="Sequence"/> is driven by it: its own delay and loops count inside
/// the sequence (a never-ending loop counts as one loop there), and it is controlled only through the
/// sequence (Kill, Complete, Pause on it do nothing).</item>
/// </list>
/// Configure a tween with the fluent methods of <see cref="TweenExtensions"/> in the frame it is made.
/// </summary>
public abstract class Tween
{
    internal Sequence? Parent;
    internal Action? UpdateAction;
    internal Ease EaseKind;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal bool Unscaled;
    internal bool AutoKill = true;

    internal double StartTime;        // top level only: when position 0 was, on its own timeline
    internal double PositionSeconds;  // delay included
    internal bool Started;
    internal bool Killed;
    internal bool Paused;
    internal int CurrentLoop;
    private bool _complete;
    private object? _customEase;      // an EaseCurve or a Func<float, float>

    // What the per-frame path does not touch lives apart, so the tween itself stays small in the cache.
    private readonly Extras _x = new();

    internal TweenManager? Manager
    {
        get => _x.Manager;
        set => _x.Manager = value;
    }

    internal Action? StartAction
    {
        get => _x.Start;
        set => _x.Start = value;
    }

    internal Action? StepCompleteAction
    {
        get => _x.StepComplete;
        set => _x.StepComplete = value;
    }

    internal Action? CompleteAction
    {
        get => _x.Complete;
        set => _x.Complete = value;
    }

    internal Action? KillAction
    {
        get => _x.Kill;
        set => _x.Kill = value;
    }

    internal object? CustomEase
    {
        get => _customEase;
        set => _customEase = value;
    }

    /// <summary>The id that <see cref="TweenManager.Kill"/> and friends match (with Equals).</summary>
    public object? Id
    {
        get => _x.Id;
        internal set => _x.Id = value;
    }

    /// <summary>The object this tween animates; destroying a target node kills its tweens.</summary>
    public object? Target
    {
        get => _x.Target;
        internal set
        {
            _x.Target = value;
            ReleaseTarget();
            _x.TargetNode = value as Node;
            if (_x.TargetNode is { } node && !Killed && Parent is null)
            {
                node.TweensTargeting++;
                _x.Counted = true;
            }
        }
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => DurationSeconds;

    internal float DurationSeconds
    {
        get => _duration;
        set
        {
            _duration = value;
            _inverseDuration = value > 0f ? 1.0 / value : 0.0;
        }
    }

    private float _duration;
    private double _inverseDuration; // a multiply on the per-frame path instead of two divisions

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay => DelaySeconds;

    /// <summary>Number of loops; −1 for ever.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => Loop;

    /// <summary>True until the tween is killed (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive => !Killed;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => !Killed && !Paused && !_complete;

    /// <summary>True once the last loop has ended (or <see cref="Complete"/> was called).</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, PositionSeconds - DelaySeconds);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(CurrentLoop + 1, 1) : CurrentLoop;

    /// <summary>The time this tween takes inside a sequence: delay plus all loops (for ever counts once).</summary>
    internal double Span => DelaySeconds + (double)Duration * Math.Max(1, LoopCount);

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end (OnComplete runs).</summary>
    public void Kill(bool complete = false)
    {
        if (Killed || Parent is not null)
        {
            return;
        }
        if (complete)
        {
            CompleteNow();
        }
        KillInternal();
    }

    /// <summary>Jumps to the end: the end values are written, OnStepComplete and OnComplete run. A
    /// tween that loops for ever ends at the end of its current loop.</summary>
    public void Complete()
    {
        if (Killed || Parent is not null)
        {
            return;
        }
        CompleteNow();
        if (_complete && AutoKill)
        {
            KillInternal();
        }
    }

    /// <summary>Freezes the tween where it is.</summary>
    public void Pause()
    {
        if (Killed || Parent is not null || Paused)
        {
            return;
        }
        if (Manager is not null)
        {
            PositionSeconds = Math.Max(0.0, Manager.Now(Unscaled) - StartTime);
        }
        Paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> froze it.</summary>
    public void Play()
    {
        if (Killed || Parent is not null || !Paused)
        {
            return;
        }
        Paused = false;
        if (Manager is not null)
        {
            StartTime = Manager.Now(Unscaled) - PositionSeconds;
        }
    }

    /// <summary>Rewinds to the start (the delay included) and plays again; the start value read the first time is kept.</summary>
    public void Restart()
    {
        if (Killed || Parent is not null)
        {
            return;
        }
        Rewind();
        Paused = false;
        if (Manager is not null)
        {
            StartTime = Manager.Now(Unscaled);
        }
    }

    /// <summary>
    /// A routine wait that resumes once this tween has completed or was killed. Like every condition
    /// wait it is checked from the next frame on, in the routine phase.
    /// </summary>
    public Wait WaitForCompletion() => Wait.Until(_x.DoneCheck ??= () => Killed || _complete);

    internal void CompleteNow()
    {
        if (_complete)
        {
            return;
        }
        if (LoopCount < 0)
        {
            if (!Started)
            {
                Begin();
                if (Killed)
                {
                    return;
                }
            }
            Render(CurrentLoop, 1f);
            if (!Killed)
            {
                Finish();
            }
        }
        else
        {
            GotoPosition(Span);
        }
    }

    internal void KillInternal()
    {
        if (Killed)
        {
            return;
        }
        Killed = true;
        ReleaseTarget();
        Manager?.MarkDirty();
        OnKilled();
        KillAction?.Invoke();
    }

    /// <summary>Kills without running OnKill (after a failure).</summary>
    internal void KillQuietly()
    {
        if (Killed)
        {
            return;
        }
        Killed = true;
        ReleaseTarget();
        Manager?.MarkDirty();
        OnKilled();
    }

    /// <summary>Children of a sequence die with it.</summary>
    internal virtual void OnKilled()
    {
    }

    internal void Rewind()
    {
        if (Started && (CurrentLoop > 0 || PositionSeconds > DelaySeconds || _complete))
        {
            CurrentLoop = 0;
            _complete = false;
            Render(0, 0f);
        }
        CurrentLoop = 0;
        _complete = false;
        PositionSeconds = 0.0;
    }

    /// <summary>
    /// The usual frame of a running tween: started, not complete, still in the loop it was in. Returns
    /// false, changing nothing, when anything else has to happen (then <see cref="GotoPosition"/> runs).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryAdvance(double position)
    {
        double elapsed = position - DelaySeconds;
        if (!Started || _complete || elapsed < 0.0 || _duration <= 0f
            || (LoopCount >= 0 && elapsed >= _duration * (double)LoopCount))
        {
            return false;
        }
        double x = elapsed * _inverseDuration;
        double loop = Math.Floor(x);
        if (loop != CurrentLoop)
        {
            return false;
        }
        PositionSeconds = position;
        Render(CurrentLoop, (float)(x - loop));
        if (!Killed)
        {
            UpdateAction?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Moves the tween to <paramref name="position"/> seconds since its start (delay included), forwards
    /// or backwards, running the callbacks that forward movement passes.
    /// </summary>
    internal void GotoPosition(double position)
    {
        if (position < 0.0)
        {
            position = 0.0;
        }
        PositionSeconds = position;
        if (position < DelaySeconds)
        {
            if (Started)
            {
                // A sequence went back over this tween's start: show its start value.
                CurrentLoop = 0;
                _complete = false;
                Render(0, 0f);
            }
            return;
        }
        if (!Started)
        {
            Begin();
            if (Killed)
            {
                return;
            }
        }
        double elapsed = position - DelaySeconds;
        int loops = Parent is null ? LoopCount : Math.Max(1, LoopCount);
        double d = _duration;
        int newLoop;
        float t;
        bool end;
        if (d <= 0.0)
        {
            t = 1f;
            if (loops < 0)
            {
                newLoop = CurrentLoop + 1; // a zero-length tween looping for ever loops once per update
                end = false;
            }
            else
            {
                newLoop = loops - 1;
                end = true;
            }
        }
        else if (loops >= 0 && elapsed >= d * loops)
        {
            newLoop = loops - 1;
            t = 1f;
            end = true;
        }
        else
        {
            double x = elapsed * _inverseDuration;
            double li = Math.Floor(x);
            newLoop = li >= int.MaxValue ? int.MaxValue - 1 : (int)li;
            t = (float)(x - li);
            end = false;
        }
        if (newLoop < CurrentLoop || (_complete && !end))
        {
            CurrentLoop = newLoop;
            _complete = false;
        }
        while (CurrentLoop < newLoop)
        {
            Render(CurrentLoop, 1f);
            if (Killed)
            {
                return;
            }
            CurrentLoop++;
            StepCompleteAction?.Invoke();
            OnLoopEnded();
            if (Killed)
            {
                return;
            }
        }
        if (_complete)
        {
            return;
        }
        Render(CurrentLoop, t);
        if (Killed)
        {
            return;
        }
        UpdateAction?.Invoke();
        if (end && !Killed)
        {
            Finish();
        }
    }

    private void Begin()
    {
        Started = true;
        CaptureStart();
        StartAction?.Invoke();
    }

    private void Finish()
    {
        _complete = true;
        StepCompleteAction?.Invoke();
        OnLoopEnded();
        if (!Killed)
        {
            CompleteAction?.Invoke();
        }
    }

    // t: progress through the loop, 0 to 1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Render(int loop, float t)
    {
        bool reversed = Loop == LoopType.Yoyo && (loop & 1) == 1;
        if (reversed)
        {
            t = 1f - t;
        }
        Apply(EvaluateEase(t), loop, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float EvaluateEase(float t) => _customEase is null ? Easing.Evaluate(EaseKind, t) : EvaluateCustomEase(t);

    private float EvaluateCustomEase(float t)
    {
        var custom = _customEase;
        return custom is EaseCurve curve ? curve.Evaluate(t) : ((Func<float, float>)custom!)(t);
    }

    /// <summary>Reads the start value (once, when the tween starts).</summary>
    internal abstract void CaptureStart();

    /// <summary>Writes the value for eased progress <paramref name="eased"/> in loop <paramref name="loop"/>; <paramref name="t"/> is the raw progress.</summary>
    internal abstract void Apply(float eased, int loop, float t);

    /// <summary>Runs after each loop ends (delayed calls run their action here).</summary>
    internal virtual void OnLoopEnded()
    {
    }

    /// <summary>True when the target is a node that was destroyed: such a tween writes nothing.</summary>
    internal bool TargetGone => _x.TargetNode is { IsDestroyed: true };

    /// <summary>Stops counting this tween on its target node (it was killed or moved into a sequence).</summary>
    internal void ReleaseTarget()
    {
        if (_x.Counted && _x.TargetNode is { } node)
        {
            node.TweensTargeting--;
        }
        _x.Counted = false;
    }

    private sealed class Extras
    {
        public TweenManager? Manager;
        public Action? Start;
        public Action? StepComplete;
        public Action? Complete;
        public Action? Kill;
        public Func<bool>? DoneCheck;
        public object? Id;
        public object? Target;
        public Node? TargetNode;
        public bool Counted;
    }
}

/// <summary>The fluent settings of a tween; each returns the same tween so calls chain and a sequence stays a sequence.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Eases with a designer curve (its value at the progress is the eased progress).</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.CustomEase = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting (on the tween's own clock).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Loop = type;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>True: the tween runs on real time, so it goes on while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        if (tween.Unscaled != unscaled)
        {
            double position = tween.Manager is { } m ? m.Now(tween.Unscaled) - tween.StartTime : 0.0;
            tween.Unscaled = unscaled;
            if (tween.Manager is { } m2)
            {
                tween.StartTime = m2.Now(unscaled) - position;
            }
        }
        return tween;
    }

    /// <summary>False: the tween stays (complete, still active) after its end, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs once, when the tween starts (after its delay), right after the start value is read.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    /// <summary>Runs each time the tween wrote a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    /// <summary>Runs at the end of every loop (the last one included).</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteAction = action;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (on its own or by Complete), never on Kill.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Runs once when the tween is killed, also the automatic kill after it completed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }

    /// <summary>Pauses the tween at once (it does not start until <see cref="Tween.Play"/>).</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
