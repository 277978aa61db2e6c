using System.Runtime.CompilerServices;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Time;

namespace Quillet.Platform.Routines;

/// <summary>
/// Runs step routines: C# iterators yielding <see cref="Wait"/>.
/// <list type="bullet">
/// <item><see cref="Start"/> runs the first step at once, up to the first wait, inside the caller.</item>
/// <item><see cref="Step"/> runs once per frame after the behaviours' updates. It counts the routines
/// before it starts, so a routine started during a step (or during an update) is not resumed again in
/// that frame: "one frame" means the next call of <see cref="Step"/>.</item>
/// <item>A routine waiting for a child resumes in the same frame as the child's last step.</item>
/// </list>
/// A routine that throws is stopped and the error logged (or rethrown when <see cref="RethrowErrors"/>).
/// </summary>
public sealed class RoutineRunner
{
    private readonly FrameClock _clock;
    private readonly List<Routine> _active = new(256);
    private bool _stepping;
    private bool _anyDone; // a routine finished since the list was last compacted
    // Finished child routines, taken off the list: a routine waiting for a sub-routine makes none once warm.
    private readonly Stack<Routine> _spareChildren = new(64);

    public RoutineRunner(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Rethrow exceptions from routine bodies instead of logging them (tests).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Routines not yet done.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _active)
            {
                if (!r.IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Starts a routine and runs its first step now.</summary>
    public Routine Start(IEnumerator<Wait> body, object? owner = null)
    {
        var routine = new Routine(body, owner);
        _active.Add(routine);
        Resume(routine);
        return routine;
    }

    /// <summary>Stops a routine (and the child it started); its waiters resume.</summary>
    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone)
        {
            return;
        }
        Finish(routine, resumeWaiters: true);
    }

    /// <summary>Stops every routine of the given owner.</summary>
    public void StopAll(object owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
            {
                Stop(r);
            }
        }
    }

    /// <summary>Stops every routine (their waiters are not resumed). Safe to call from inside a routine.</summary>
    public void StopEverything()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (!_active[i].IsDone)
            {
                Finish(_active[i], resumeWaiters: false);
            }
        }
        if (!_stepping)
        {
            _active.Clear();
        }
    }

    /// <summary>Resumes the routines whose wait is over. Called once per frame.</summary>
    public void Step()
    {
        int count = _active.Count;
        _stepping = true;
        try
        {
            StepAll(count);
        }
        finally
        {
            _stepping = false;
            RemoveDone();
        }
    }

    // Kept out of line so that the loop is not compiled inside the protected region of the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepAll(int count)
    {
        var active = _active;
        for (int i = 0; i < count && i < active.Count; i++)
        {
            var r = active[i];
            if (r.IsDone || !IsReady(r))
            {
                continue;
            }
            Resume(r);
        }
    }

    // Drops finished routines, keeping the order of the rest; nothing to do while none finished.
    private void RemoveDone()
    {
        if (!_anyDone)
        {
            return;
        }
        _anyDone = false;
        var active = _active;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var routine = active[r];
            if (!routine.IsDone)
            {
                active[w++] = routine;
            }
            else if (routine.IsChild && _spareChildren.Count < 256)
            {
                _spareChildren.Push(routine);
            }
        }
        if (w < active.Count)
        {
            active.RemoveRange(w, active.Count - w);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsReady(Routine r)
    {
        switch (r.Kind)
        {
            case WaitKind.Seconds:
                return _clock.FrameCount >= r.ReadyFrame && _clock.Time >= r.DueTime;
            case WaitKind.NextFrame:
                return _clock.FrameCount >= r.ReadyFrame;
            case WaitKind.RealSeconds:
                return _clock.FrameCount >= r.ReadyFrame && _clock.UnscaledTime >= r.DueTime;
            case WaitKind.Until:
                return _clock.FrameCount >= r.ReadyFrame && Check(r);
            default:
                return false; // children and awaited routines resume their waiters themselves
        }
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception ex) when (!RethrowErrors)
        {
            Log.Error("routine condition failed: " + ex);
            Finish(r, resumeWaiters: true);
            return false;
        }
    }

    private void Resume(Routine r)
    {
        bool timed = r.Kind is WaitKind.Seconds or WaitKind.RealSeconds;
        double previousDue = r.DueTime;
        while (true)
        {
            bool more;
            try
            {
                more = r.Body!.MoveNext();
            }
            catch (Exception ex) when (!RethrowErrors)
            {
                Log.Error("routine failed: " + ex);
                more = false;
            }
            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }
            if (!more)
            {
                Finish(r, resumeWaiters: true);
                return;
            }
            var wait = r.Body!.Current;
            r.Condition = null;
            r.Child = null;
            r.OwnsChild = false;
            long next = _clock.FrameCount + 1;
            switch (wait.Kind)
            {
                case WaitKind.Seconds:
                case WaitKind.RealSeconds:
                {
                    bool unscaled = wait.Kind == WaitKind.RealSeconds;
                    bool sameTimeline = timed && r.Kind == wait.Kind;
                    double baseTime = sameTimeline ? previousDue : _clock.Now(unscaled);
                    r.Kind = wait.Kind;
                    r.DueTime = baseTime + Math.Max(0f, wait.Duration);
                    r.ReadyFrame = next;
                    return;
                }
                case WaitKind.NextFrame:
                    r.Kind = WaitKind.NextFrame;
                    r.ReadyFrame = next;
                    return;
                case WaitKind.Until:
                    r.Kind = WaitKind.Until;
                    r.Condition = wait.Condition;
                    r.ReadyFrame = next;
                    return;
                case WaitKind.Child:
                {
                    var child = NewChild(wait.Body!, r.Owner);
                    _active.Add(child);
                    r.Kind = WaitKind.Child;
                    r.Child = child;
                    r.OwnsChild = true;
                    Resume(child);
                    if (!child.IsDone)
                    {
                        // Registered only now: a child that ends in its first step must not resume
                        // this routine from inside its own step (it goes on right here instead).
                        child.Parent = r;
                        return;
                    }
                    r.Child = null;
                    r.OwnsChild = false;
                    if (r.IsDone)
                    {
                        return; // stopped during the child's first step
                    }
                    timed = false;
                    break;
                }
                case WaitKind.Routine:
                {
                    var other = wait.Routine!;
                    if (other.IsDone)
                    {
                        timed = false;
                        break;
                    }
                    r.Kind = WaitKind.Routine;
                    r.Child = other;
                    (other.Waiters ??= new List<Routine>(1)).Add(r);
                    return;
                }
                default:
                    // yield default(Wait): treat as one frame
                    r.Kind = WaitKind.NextFrame;
                    r.ReadyFrame = next;
                    return;
            }
            r.Kind = WaitKind.None;
        }
    }

    private Routine NewChild(IEnumerator<Wait> body, object? owner)
    {
        if (_spareChildren.TryPop(out var child))
        {
            child.Reuse(body, owner);
            return child;
        }
        return new Routine(body, owner) { IsChild = true };
    }

    private void Finish(Routine r, bool resumeWaiters)
    {
        r.IsDone = true;
        _anyDone = true;
        var body = r.Body;
        r.Body = null;
        try
        {
            body?.Dispose();
        }
        catch (Exception ex) when (!RethrowErrors)
        {
            Log.Error("routine cleanup failed: " + ex);
        }
        if (r.OwnsChild && r.Child is { IsDone: false } child)
        {
            child.Parent = null;
            Finish(child, resumeWaiters: false);
        }
        else if (r.Child is { } awaited)
        {
            awaited.Waiters?.Remove(r);
        }
        r.Child = null;
        var parent = r.Parent;
        r.Parent = null;
        var waiters = r.Waiters;
        r.Waiters = null;
        if (!resumeWaiters)
        {
            return;
        }
        // A child has its parent as its one waiter (nothing else can wait for it); others keep a list.
        if (parent is not null)
        {
            ResumeWaiter(parent, r);
        }
        if (waiters is null)
        {
            return;
        }
        foreach (var w in waiters)
        {
            ResumeWaiter(w, r);
        }
    }

    private void ResumeWaiter(Routine w, Routine ended)
    {
        if (!w.IsDone && ReferenceEquals(w.Child, ended))
        {
            w.Child = null;
            w.OwnsChild = false;
            w.Kind = WaitKind.None;
            // The child is gone: resume the parent with the current time as its base.
            Resume(w);
        }
    }
}
