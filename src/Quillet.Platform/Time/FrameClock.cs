namespace Quillet.Platform.Time;

/// <summary>
/// The frame clock. The host (or the headless harness) advances it once per frame with the real
/// elapsed seconds; game time is real time multiplied by <see cref="TimeScale"/>. All times are in
/// seconds. Game code never reads a wall clock: it reads this.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The largest real step one frame may take; longer pauses are clamped to it.</summary>
    public const float MaxRealDelta = 1f / 20f;

    /// <summary>Seconds of game time that the current frame advanced.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time that the current frame advanced (after clamping).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds. Stands still while <see cref="TimeScale"/> is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes every scaled wait and tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of frames advanced so far; the first advanced frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks the host for; 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time (clamped).</summary>
    public void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        UnscaledDeltaTime = MathF.Min(realDelta, MaxRealDelta);
        DeltaTime = UnscaledDeltaTime * MathF.Max(0f, TimeScale);
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>The time of the given timeline (game or real), in seconds.</summary>
    public double Now(bool unscaled) => unscaled ? UnscaledTime : Time;
}
