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
    internal bool ResumedFromTimedWait;

    internal Routine(IEnumerator<Wait> body, object? owner)
    {
        Body = body;
        Owner = owner;
    }

    /// <summary>The object whose destruction stops this routine (a behaviour, a node, or none).</summary>
    public object? Owner { get; }

    /// <summary>True once the routine's body has ended or it was stopped.</summary>
    public bool IsDone { get; internal set; }
}
