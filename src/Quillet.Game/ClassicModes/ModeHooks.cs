namespace Quillet.Game.ClassicModes;

// The special modes plug into the classic drop, clearing, saving and game-over test through these
// objects. Each one is asked at the points where the board needs it; until a mode's rules are built
// its object leaves the board as the plain 8×8 and 10×10 games play it.

/// <summary>Bombs of the bomb mode: spawned on quiet drops, counted down on every drop, defused by clearing.</summary>
public class BombMode
{
    /// <summary>Spawn step after a drop that cleared nothing.</summary>
    public virtual void CreateBomb()
    {
    }

    /// <summary>Countdown step after every drop; true when a bomb went off (the game is ending).</summary>
    public virtual bool CheckBomb() => false;

    /// <summary>The cell was emptied by a fill with isActive false: a bomb there is defused.</summary>
    public virtual void OnCellEmptied(int i, int j)
    {
    }

    /// <summary>The cell was cleared in the wave, <paramref name="delta"/> cells from the placed piece.</summary>
    public virtual void OnCellEaten(int i, int j, int delta)
    {
    }

    /// <summary>Starts (shake 1) or stops the warning shake of a bomb on (i, j).</summary>
    public virtual void Effect(int i, int j, int shake)
    {
    }

    /// <summary>The count of the bomb standing on (i, j), 0 when none.</summary>
    public virtual int CountAt(int i, int j) => 0;

    /// <summary>Puts back a saved bomb.</summary>
    public virtual void CreateBomb(int i, int j, int count)
    {
    }

    /// <summary>Removes every bomb (board reset, game over).</summary>
    public virtual void RemoveAll()
    {
    }
}

/// <summary>The clock of the time mode and its time bonuses.</summary>
public class TimeMode
{
    /// <summary>Seconds left on the clock (0 outside the time mode).</summary>
    public virtual float TimeLeft => 0f;

    /// <summary>Shows the clock and (re)starts it at <paramref name="seconds"/>.</summary>
    public virtual void SetActive(bool isActive, float seconds)
    {
    }

    /// <summary>Stops (true) or restarts the ticks.</summary>
    public virtual void PauseTime(bool isPause)
    {
    }

    /// <summary>Spawn step after a drop that cleared nothing.</summary>
    public virtual void CreateAddTime()
    {
    }

    public virtual void OnCellEmptied(int i, int j)
    {
    }

    public virtual void OnCellEaten(int i, int j, int delta)
    {
    }

    public virtual void Effect(int i, int j, int shake)
    {
    }

    /// <summary>Seconds of the time bonus on (i, j), 0 when none.</summary>
    public virtual int AddTimeAt(int i, int j) => 0;

    public virtual void CreateAddTime(int i, int j, int seconds)
    {
    }

    public virtual void RemoveAll()
    {
    }
}

/// <summary>Rockets standing on cells of status 4.</summary>
public class RocketMode
{
    /// <summary>True while a rocket is on its way; the fit test waits only for these.</summary>
    public bool IsFlying => false;

    public virtual void CreateRocket(int i, int j)
    {
    }

    /// <summary>A cleared cell launches the rocket standing on it.</summary>
    public virtual void OnCellEaten(int i, int j, int delta)
    {
    }

    public virtual void Effect(int i, int j, int shake)
    {
    }

    public virtual void RemoveAll()
    {
    }
}

/// <summary>The mode objects of one play screen.</summary>
public sealed class ClassicModeSet
{
    public BombMode Bomb { get; init; } = new();

    public TimeMode Time { get; init; } = new();

    public RocketMode Rocket { get; init; } = new();

    public ContinueOffer Continue { get; init; } = new();

    public GuideMode Guide { get; init; } = new();
}
