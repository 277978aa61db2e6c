namespace Quillet.Platform.Routines;

/// <summary>A running step routine. Handed out by <see cref="RoutineRunner.Start"/>.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? Body;
    internal WaitKind Kind;
    internal double DueTime;
    internal long ReadyFrame;
    internal Func<bool>? Condition;
    internal Routine? Child;
    internal bool OwnsChild;
    internal List<Routine>? Waiters;
    internal Routine? Parent; // the routine that started this one as its child and waits for it
    internal bool ResumedFromTimedWait;

    internal Routine(IEnumerator<Wait> body, object? owner)
    {
        Body = body;
        Owner = owner;
    }

    /// <summary>The object whose destruction stops this routine (a behaviour, a node, or none).</summary>
    public object? Owner { get; private set; }

    /// <summary>Started by another routine waiting for it: never handed out, so the runner may reuse it once done.</summary>
    internal bool IsChild;

    /// <summary>Makes a finished child routine new again for another body.</summary>
    internal void Reuse(IEnumerator<Wait> body, object? owner)
    {
        Body = body;
        Owner = owner;
        Kind = default;
        DueTime = 0;
        ReadyFrame = 0;
        Condition = null;
        Child = null;
        OwnsChild = false;
        Waiters = null;
        Parent = null;
        ResumedFromTimedWait = false;
        IsDone = false;
    }

    /// <summary>True once the routine's body has ended or it was stopped.</summary>
    public bool IsDone { get; internal set; }
}
