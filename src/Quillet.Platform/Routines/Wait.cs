namespace Quillet.Platform.Routines;

/// <summary>What a step routine waits for before its next step. Yielded by routine bodies.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Body;
    internal readonly Routine? Routine;

    private Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null, IEnumerator<Wait>? body = null, Routine? routine = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Body = body;
        Routine = routine;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of game time. The wait is due at an absolute time: the routine's
    /// previous due time when it was just resumed from a timed wait, otherwise the current time, plus
    /// the duration, so that chained waits do not drift. It never resumes in the frame it was yielded.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Like <see cref="Seconds"/> on real time, which goes on while the time scale is 0.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resumes in the routine phase of the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Checks the condition once per frame from the next frame on; resumes when it holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resumes once the condition no longer holds (checked from the next frame on).</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());

    /// <summary>
    /// Starts <paramref name="body"/> as a child routine at once (its first step runs now) and waits for
    /// it. When the child ends in its first step the parent goes on in the same step; when it ends later
    /// the parent resumes in the same frame, right after the child's last step. Stopping the parent
    /// stops the child.
    /// </summary>
    public static Wait For(IEnumerator<Wait> body) => new(WaitKind.Child, body: body);

    /// <summary>Waits for a routine that is already running; resumes in the frame it ends.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, routine: routine);
}

internal enum WaitKind
{
    None,
    Seconds,
    RealSeconds,
    NextFrame,
    Until,
    Child,
    Routine,
}
