using Quillet.Platform.Randomness;

namespace Quillet.Game.Classic.Model;

/// <summary>
/// The bomb mode's rules: a bomb appears on a random filled cell that carries nothing at the sixth
/// placement without a line (the count survives placements that clear lines and waits while no cell
/// can take a bomb); every placement lowers every live bomb by one, in the order they were made; a
/// bomb whose cell was emptied is defused and never lowered again; the first bomb that reaches 0 on a
/// filled cell explodes, and the bombs after it are not lowered in that pass.
/// </summary>
public sealed class BombRules
{
    /// <summary>Placements without a line before a bomb may appear.</summary>
    public const int StepsPerBomb = 6;

    /// <summary>Moves on a new bomb (it shows one less once the drop that made it is handled).</summary>
    public const int NewBombCount = 10;

    /// <summary>Placements without a line since the last bomb appeared (saved with the game).</summary>
    public int countStep;

    /// <summary>The live bombs, in creation order.</summary>
    public readonly List<CellCounter> bombs = new();

    /// <summary>The spawn step after a placement that completed no line: the new bomb, or null.</summary>
    public CellCounter? CreateBomb(ClassicBoard board, IRandomSource random)
    {
        countStep++;
        if (countStep < StepsPerBomb)
        {
            return null;
        }
        var bomb = SetActiveBomb(board, random);
        if (bomb is not null)
        {
            countStep = 0;
        }
        return bomb;
    }

    /// <summary>Turns one random filled cell that carries nothing into a bomb of <see cref="NewBombCount"/> moves; null when the draws found none.</summary>
    public CellCounter? SetActiveBomb(ClassicBoard board, IRandomSource random)
    {
        if (!FreeCellSearch.TryFind(board, random, out int i, out int j))
        {
            return null;
        }
        board.SetStatus(i, j, ClassicBoard.StatusBomb);
        return Add(i, j, NewBombCount);
    }

    /// <summary>A bomb of <paramref name="count"/> moves on (i, j), last in the list (a resumed game puts its bombs back so).</summary>
    public CellCounter Add(int i, int j, int count)
    {
        var bomb = new CellCounter(i, j, count);
        bombs.Add(bomb);
        return bomb;
    }

    /// <summary>One countdown pass; the index of the bomb that exploded, or −1.</summary>
    public int CheckExplose(ClassicBoard board)
    {
        for (int k = 0; k < bombs.Count; k++)
        {
            var bomb = bombs[k];
            if (bomb.IsEat)
            {
                continue;
            }
            bomb.Count--;
            if (bomb.Count < 1 && board.IsActiveCell(bomb.Row, bomb.Col))
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>The cell was emptied: every bomb on it is defused.</summary>
    public void OnCellEmptied(int i, int j) => CellCounter.OnCellEmptied(bombs, i, j);

    /// <summary>The count of the last bomb on (i, j), 0 when none (what the saved game keeps).</summary>
    public int CountAt(int i, int j) => CellCounter.CountAt(bombs, i, j);
}
