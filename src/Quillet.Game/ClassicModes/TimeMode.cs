using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The time mode on the board: runs the clock rules (<see cref="Rules"/>: after a placement without a
/// line, now and then one to four filled cells become time cells with a clock of 5 to 10 seconds; each
/// clock ticks with the countdown; one that runs out leaves an ordinary filled cell) and shows them.
/// Clearing a time cell sends its clock to the panel, which adds the seconds it showed. It owns the
/// clocks on screen (<see cref="listAddTime"/>, one for each clock of the rules, in the same order).
/// </summary>
public class TimeMode
{
    private Data Data => Board!.Data;

    /// <summary>Out of every hundred draws, this many make time cells.</summary>
    public const int ChancePercent = TimeRules.ChancePercent;

    private Node? _pool;
    private TimeCount? _panel;

    /// <summary>The clock rules: each live clock's seconds.</summary>
    public TimeRules Rules { get; } = new();

    /// <summary>The live clocks, in creation order.</summary>
    public readonly List<TimeAdd> listAddTime = new();

    /// <summary>The board the clocks stand on (set when the board takes this mode set).</summary>
    public Cells? Board { get; set; }

    /// <summary>The countdown panel of the screen.</summary>
    public TimeCount? Panel
    {
        get => _panel;
        set
        {
            _panel = value;
            if (value is not null)
            {
                value.Mode = this;
            }
        }
    }

    private Node Pool
    {
        get
        {
            if (_pool is null || _pool.IsDestroyed)
            {
                _pool = Board!.Node.AddChild(new Node("PoolAddTime"));
            }
            return _pool;
        }
    }

    /// <summary>Seconds left on the countdown (0 when there is none).</summary>
    public virtual float TimeLeft => _panel?.countTimeLeft ?? 0f;

    /// <summary>Shows the panel and (re)starts the countdown at <paramref name="seconds"/>.</summary>
    public virtual void SetActive(bool isActive, float seconds) => _panel?.SetActive(isActive, seconds);

    /// <summary>Stops (true) or restarts the ticks, each restart waiting 2 s.</summary>
    public virtual void PauseTime(bool isPause) => _panel?.PauseTime(isPause);

    /// <summary>Spawn step after a placement that completed no line.</summary>
    public virtual void CreateAddTime()
    {
        if (Board is null || Data.idTypeGame != ETypeGame.Time)
        {
            return;
        }
        ShowMade(Rules.CreateAddTime(Board.Model, Board.Engine.Random));
    }

    /// <summary>Tries <paramref name="n"/> times to turn a random filled cell that carries nothing into a time cell.</summary>
    public void SetActiveAddTime(int n)
    {
        var board = Board!;
        ShowMade(Rules.SetActiveAddTime(board.Model, board.Engine.Random, n));
    }

    // the last <made> clocks of the rules are new: each cell tinted, its clock standing on it
    private void ShowMade(int made)
    {
        var clocks = Rules.clocks;
        for (int k = clocks.Count - made; k < clocks.Count; k++)
        {
            Show(clocks[k]);
        }
    }

    /// <summary>Makes cell (i, j) a time cell with a clock of <paramref name="seconds"/> (also when a game is resumed).</summary>
    public virtual void CreateAddTime(int i, int j, int seconds)
    {
        Show(Rules.CreateAddTime(Board!.Model, i, j, seconds));
    }

    private void Show(CellCounter made)
    {
        var board = Board!;
        board.cells[made.Row, made.Col].ChangeColor(BombMode.SpecialTint);
        var clock = GetObjectForType(made);
        clock.SetTxtCount();
        clock.SetTranform(board.transformsCells[made.Row, made.Col] + new Vector3(0f, 0f, -0.3f), made.Row, made.Col);
    }

    /// <summary>One clock tick with the countdown: a clock that runs out leaves an ordinary filled cell, for no time.</summary>
    public void CheckAddTime()
    {
        var board = Board;
        if (board is null)
        {
            return;
        }
        var ranOut = Rules.CheckAddTime(board.Model);
        foreach (var clock in listAddTime)
        {
            clock.SetTxtCount();
        }
        foreach (var state in ranOut)
        {
            var clock = listAddTime.Find(c => ReferenceEquals(c.State, state));
            board.cells[state.Row, state.Col].ChangeColor(Color.White);
            if (clock is not null)
            {
                PoolObject(clock, 0f);
            }
        }
    }

    /// <summary>The cell was emptied: its clock stops at once.</summary>
    public virtual void OnCellEmptied(int i, int j) => Rules.OnCellEmptied(i, j);

    /// <summary>The cell was cleared <paramref name="delta"/> cells from the placed piece: its clock flies after 0.1 s × |delta| (none at 0).</summary>
    public virtual void OnCellEaten(int i, int j, int delta)
    {
        for (int k = listAddTime.Count - 1; k >= 0; k--)
        {
            if (k < listAddTime.Count && listAddTime[k].CheckVisible(i, j))
            {
                PoolObject(listAddTime[k], Math.Abs(delta) * 0.1f);
            }
        }
    }

    /// <summary>
    /// Removes one clock. With a delay (a cleared line), after that many seconds of real time it flies to
    /// the panel and adds its seconds; without (a rocket, the continue, a restart, its own time ran out)
    /// it goes at once and adds nothing.
    /// </summary>
    public void PoolObject(TimeAdd clock, float delay)
    {
        if (delay == 0f)
        {
            Remove(clock);
            return;
        }
        clock.Engine.Tweens.DelayedCall(delay, () =>
        {
            if (clock.Node.IsDestroyed || !listAddTime.Contains(clock))
            {
                return;
            }
            clock.Fly(() =>
            {
                if (clock.Node.IsDestroyed || !listAddTime.Contains(clock))
                {
                    return;
                }
                _panel?.AddTime(clock.Count);
                Remove(clock);
            });
        }, unscaled: true).SetTarget(clock.Node);
    }

    private void Remove(TimeAdd clock)
    {
        if (clock.Node.IsDestroyed || !listAddTime.Remove(clock))
        {
            return;
        }
        Rules.clocks.Remove(clock.State);
        Board?.Manager?.Sound("appear", 1f);
        clock.Engine.Tweens.KillTarget(clock.Node);
        clock.Node.Destroy();
    }

    /// <summary>Destroys every clock.</summary>
    public void PoolObject()
    {
        foreach (var clock in listAddTime)
        {
            clock.Node.Engine?.Tweens.KillTarget(clock.Node);
            clock.Node.Destroy();
        }
        listAddTime.Clear();
        Rules.clocks.Clear();
    }

    public TimeAdd GetObjectForType(CellCounter state)
    {
        var clock = TimeAdd.Create(Pool, state);
        listAddTime.Add(clock);
        return clock;
    }

    /// <summary>Starts (shake 1) or stops the warning wobble of the first clock on (i, j).</summary>
    public virtual void Effect(int i, int j, int shake)
    {
        foreach (var clock in listAddTime)
        {
            if (clock.CheckVisible(i, j))
            {
                if (shake == 1)
                {
                    clock.Shake();
                }
                else
                {
                    clock.Idle();
                }
                return;
            }
        }
    }

    /// <summary>Seconds on the last clock on (i, j), 0 when none (what the saved game keeps).</summary>
    public virtual int AddTimeAt(int i, int j) => Rules.AddTimeAt(i, j);

    /// <summary>Removes every clock and stops the countdown for good (game over, replay).</summary>
    public virtual void RemoveAll()
    {
        PoolObject();
        _panel?.Stop();
    }
}
