namespace Quillet.Game.ClassicModes;

/// <summary>What one tick of the countdown asks for.</summary>
public enum CountdownTick
{
    /// <summary>A second went; more than ten are left ("ReliveCountdown").</summary>
    Tick,

    /// <summary>A second went and the warning sounds: at ten left, then every fourth tick ("Countdown").</summary>
    Warning,

    /// <summary>A second went, below ten left, between warnings.</summary>
    Quiet,

    /// <summary>The countdown already showed 0: the time is up.</summary>
    TimeUp,
}

/// <summary>
/// The rules of the time mode's countdown, without the panel: whole seconds left, at most
/// <see cref="maxTime"/>; a tick takes one second off (or, once it showed 0, ends the game); a bonus
/// adds seconds up to the cap.
/// </summary>
public sealed class Countdown
{
    /// <summary>At this many seconds left and below the ticks warn.</summary>
    public const int WarningSeconds = 10;

    public float countTimeLeft;
    public float maxTime = 120f;

    /// <summary>Ticks since the last warning once ten seconds or fewer are left.</summary>
    public int countPlaySound;

    /// <summary>Share of the full countdown left, 0 to 1 (the bar).</summary>
    public float Fill => maxTime > 0f ? Math.Clamp(countTimeLeft / maxTime, 0f, 1f) : 0f;

    /// <summary>Starts again at <paramref name="seconds"/>.</summary>
    public void Reset(float seconds)
    {
        countTimeLeft = seconds;
        countPlaySound = 0;
    }

    /// <summary>One tick: a second off and which sound it makes, or the end once 0 was already shown.</summary>
    public CountdownTick Step()
    {
        if (countTimeLeft <= 0f)
        {
            return CountdownTick.TimeUp;
        }
        countTimeLeft -= 1f;
        int left = (int)MathF.Round(countTimeLeft);
        if (left > WarningSeconds)
        {
            return CountdownTick.Tick;
        }
        if (left == WarningSeconds)
        {
            countPlaySound = 0;
            return CountdownTick.Warning;
        }
        countPlaySound++;
        if (countPlaySound == 4)
        {
            countPlaySound = 0;
            return CountdownTick.Warning;
        }
        return CountdownTick.Quiet;
    }

    /// <summary>Adds a bonus of <paramref name="seconds"/>, never above <see cref="maxTime"/>.</summary>
    public void Add(int seconds) => countTimeLeft = MathF.Min(countTimeLeft + seconds, maxTime);
}
