using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The time mode's rules on the board: after a placement without a line, now and then one to four
/// filled cells become time cells with a clock of 5 to 10 seconds. Each clock ticks with the countdown;
/// one that runs out leaves an ordinary filled cell. Clearing a time cell sends its clock to the
/// panel, which adds the seconds it showed. It also owns the live clocks (<see cref="listAddTime"/>).
/// </summary>
public class TimeMode
{
    private Data Data => Board!.Data;

    /// <summary>Out of every hundred draws, this many make time cells.</summary>
    public const int ChancePercent = 20;

    private Node? _pool;
    private TimeCount? _panel;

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
        var random = Board.Engine.Random;
        int r = random.Range(1, 1000);
        if (r % 100 >= ChancePercent)
        {
            return;
        }
        SetActiveAddTime(random.Range(1, 5));
    }

    /// <summary>Tries <paramref name="n"/> times to turn a random filled cell that carries nothing into a time cell.</summary>
    public void SetActiveAddTime(int n)
    {
        var board = Board!;
        var random = board.Engine.Random;
        for (int k = 0; k < n; k++)
        {
            if (FreeCellSearch.TryFind(board, random, out int i, out int j))
            {
                CreateAddTime(i, j, random.Range(5, 11));
            }
        }
    }

    /// <summary>Makes cell (i, j) a time cell with a clock of <paramref name="seconds"/> (also when a game is resumed).</summary>
    public virtual void CreateAddTime(int i, int j, int seconds)
    {
        var board = Board!;
        var cell = board.cells[i, j];
        cell.status = 5;
        cell.ChangeColor(BombMode.SpecialTint);
        var clock = GetObjectForType();
        clock.SetCount(seconds);
        clock.SetTranform(board.transformsCells[i, j] + new Vector3(0f, 0f, -0.3f), i, j);
    }

    /// <summary>One clock tick with the countdown: a clock that runs out leaves an ordinary filled cell, for no time.</summary>
    public void CheckAddTime()
    {
        var board = Board;
        if (board is null)
        {
            return;
        }
        for (int k = 0; k < listAddTime.Count; k++)
        {
            var clock = listAddTime[k];
            if (clock.IsEat)
            {
                continue;
            }
            clock.Count--;
            clock.SetTxtCount();
            if (clock.Count < 1)
            {
                var cell = board.cells[clock.IAddTime, clock.JAddTime];
                cell.status = 1;
                cell.ChangeColor(Color.White);
                PoolObject(clock, 0f);
                k--;
            }
        }
    }

    /// <summary>The cell was emptied: its clock stops at once.</summary>
    public virtual void OnCellEmptied(int i, int j)
    {
        foreach (var clock in listAddTime)
        {
            if (clock.CheckVisible(i, j))
            {
                clock.IsEat = true;
            }
        }
    }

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
    }

    public TimeAdd GetObjectForType()
    {
        var clock = TimeAdd.Create(Pool);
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
    public virtual int AddTimeAt(int i, int j)
    {
        for (int k = listAddTime.Count - 1; k >= 0; k--)
        {
            if (listAddTime[k].CheckVisible(i, j))
            {
                return listAddTime[k].Count;
            }
        }
        return 0;
    }

    /// <summary>Removes every clock and stops the countdown for good (game over, replay).</summary>
    public virtual void RemoveAll()
    {
        PoolObject();
        _panel?.Stop();
    }
}
