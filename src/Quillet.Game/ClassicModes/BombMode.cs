using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The bomb mode on the board: runs the bomb rules (<see cref="Rules"/>: a bomb appears on the sixth
/// placement without a line, every placement lowers every live bomb by one, clearing a bomb's row or
/// column defuses it) at the drop's steps and shows what they did: a new bomb, the counts, the removal
/// of a defused bomb, and the explosion of one that reached 0 on a filled cell, which ends the game at
/// once with no continue. It owns the bombs on screen (<see cref="listBomb"/>, in creation order, one
/// for each counter of the rules).
/// </summary>
public class BombMode
{
    private Data Data => Board!.Data;

    /// <summary>Placements without a line before a bomb may appear.</summary>
    public const int StepsPerBomb = BombRules.StepsPerBomb;

    /// <summary>Moves on a new bomb (it shows one less once the drop that made it is handled).</summary>
    public const int NewBombCount = BombRules.NewBombCount;

    /// <summary>Seconds from an explosion to the game-over sequence.</summary>
    public const float ExplosionToGameOver = 1f;

    /// <summary>Tint of a cell a bomb, rocket or clock stands on (white with alpha 200 of 255).</summary>
    public static readonly Color SpecialTint = Color.White.WithAlpha(200f / 255f);

    private Node? _pool;

    /// <summary>The bomb rules: the count of placements without a line and each live bomb's moves.</summary>
    public BombRules Rules { get; } = new();

    /// <summary>The live bombs, in creation order (the same order as the rules' bombs).</summary>
    public readonly List<Bomb> listBomb = new();

    /// <summary>The board the bombs stand on (set when the board takes this mode set).</summary>
    public Cells? Board { get; set; }

    private Node Pool
    {
        get
        {
            if (_pool is null || _pool.IsDestroyed)
            {
                _pool = Board!.Node.AddChild(new Node("PoolsBomb"));
            }
            return _pool;
        }
    }

    /// <summary>Spawn step after a placement that completed no line: every sixth such placement makes a bomb.</summary>
    public virtual void CreateBomb()
    {
        var manager = Board?.Manager;
        if (manager is null || Data.idTypeGame != ETypeGame.Bomb)
        {
            return;
        }
        var board = Board!;
        var made = Rules.CreateBomb(board.Model, board.Engine.Random);
        if (made is not null)
        {
            ShowNew(made);
            manager.Sound("boomActive", 1f);
        }
    }

    /// <summary>Turns one random filled cell that carries nothing into a bomb of <see cref="NewBombCount"/> moves.</summary>
    public bool SetActiveBomb()
    {
        var board = Board!;
        var made = Rules.SetActiveBomb(board.Model, board.Engine.Random);
        if (made is null)
        {
            return false;
        }
        ShowNew(made);
        return true;
    }

    // a bomb the rules made: its cell tinted, the bomb standing in front of it with its count
    private void ShowNew(CellCounter made)
    {
        var board = Board!;
        board.cells[made.Row, made.Col].ChangeColor(SpecialTint);
        var bomb = GetObjectForType(made);
        bomb.SetTranform(board.transformsCells[made.Row, made.Col] + new Vector3(0f, 0f, -0.3f), made.Row, made.Col);
        bomb.SetTxtCount();
    }

    /// <summary>Countdown step after every placement; true when a bomb went off (the game is ending).</summary>
    public virtual bool CheckBomb()
    {
        var manager = Board?.Manager;
        if (manager is null || Data.idTypeGame != ETypeGame.Bomb || !CheckExplose())
        {
            return false;
        }
        manager.Sound("boomBreak", 1f);
        manager.SetTxtEnd(true, false);
        manager.EndAfter(ExplosionToGameOver, "CheckBomb");
        return true;
    }

    /// <summary>
    /// One countdown pass in creation order: each bomb not defused loses a move; the first one at 0 on
    /// a filled cell explodes, and the bombs after it are not lowered. True when one exploded.
    /// </summary>
    public bool CheckExplose()
    {
        int exploded = Rules.CheckExplose(Board!.Model);
        foreach (var bomb in listBomb)
        {
            bomb.SetTxtCount();
        }
        if (exploded < 0)
        {
            return false;
        }
        listBomb[exploded].SetState(2, this);
        return true;
    }

    /// <summary>The cell was emptied: a bomb on it is defused, so it is never lowered again.</summary>
    public virtual void OnCellEmptied(int i, int j) => Rules.OnCellEmptied(i, j);

    /// <summary>The cell was cleared <paramref name="delta"/> cells from the placed piece: its bomb goes after 0.1 s × |delta|.</summary>
    public virtual void OnCellEaten(int i, int j, int delta)
    {
        for (int k = listBomb.Count - 1; k >= 0; k--)
        {
            if (k < listBomb.Count && listBomb[k].CheckVisible(i, j))
            {
                PoolObject(listBomb[k], Math.Abs(delta) * 0.1f);
            }
        }
    }

    /// <summary>Removes one defused bomb, after <paramref name="delay"/> seconds of real time when it is not 0.</summary>
    public void PoolObject(Bomb bomb, float delay)
    {
        if (delay == 0f)
        {
            Remove(bomb);
            return;
        }
        bomb.Engine.Tweens.DelayedCall(delay, () => Remove(bomb), unscaled: true).SetTarget(bomb.Node);
    }

    private void Remove(Bomb bomb)
    {
        if (bomb.Node.IsDestroyed || !listBomb.Remove(bomb))
        {
            return;
        }
        Rules.bombs.Remove(bomb.State);
        Board?.Manager?.Sound("boomEat", 1f);
        bomb.Engine.Tweens.KillTarget(bomb.Node);
        bomb.Node.Destroy();
    }

    /// <summary>Destroys every bomb.</summary>
    public void PoolObject()
    {
        foreach (var bomb in listBomb)
        {
            bomb.Node.Engine?.Tweens.KillTarget(bomb.Node);
            bomb.Node.Destroy();
        }
        listBomb.Clear();
        Rules.bombs.Clear();
    }

    /// <summary>A new bomb under the pool showing <paramref name="state"/>, last in the list.</summary>
    public Bomb GetObjectForType(CellCounter state)
    {
        var bomb = Bomb.Create(Pool, state);
        listBomb.Add(bomb);
        return bomb;
    }

    /// <summary>Starts (shake 1) or stops the warning bounce of the first bomb on (i, j).</summary>
    public virtual void Effect(int i, int j, int shake)
    {
        foreach (var bomb in listBomb)
        {
            if (bomb.CheckVisible(i, j))
            {
                if (shake == 1)
                {
                    bomb.Shake();
                }
                else
                {
                    bomb.Idle();
                }
                return;
            }
        }
    }

    /// <summary>The count of the last bomb on (i, j), 0 when none (what the saved game keeps).</summary>
    public virtual int CountAt(int i, int j) => Rules.CountAt(i, j);

    /// <summary>Puts back a saved bomb on (i, j); the cell itself was restored with status 3 and keeps its colour.</summary>
    public virtual void CreateBomb(int i, int j, int count)
    {
        var board = Board!;
        var bomb = GetObjectForType(Rules.Add(i, j, count));
        bomb.SetTranform(board.transformsCells[i, j] + new Vector3(0f, 0f, -0.1f), i, j);
        bomb.SetTxtCount();
    }

    /// <summary>Removes every bomb (game over, replay).</summary>
    public virtual void RemoveAll() => PoolObject();
}
