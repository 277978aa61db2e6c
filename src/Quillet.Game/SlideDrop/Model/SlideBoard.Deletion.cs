namespace Quillet.Game.SlideDrop.Model;

/// <summary>What one deletion pass did, in the order it did it.</summary>
public sealed class DeletionPass
{
    /// <summary>The bars the pass handled, in order, each with whether it only cracked (a stone bar with strength left).
    /// A bar that a full row and a blast both reach is listed twice.</summary>
    public readonly List<(SlideBar Bar, bool Cracked)> Hits = new(16);

    /// <summary>The bars the bombs' blasts reached (the bombs among them), in the order they were found.</summary>
    public readonly List<SlideBar> Blasted = new(8);

    /// <summary>Full rows the pass found.</summary>
    public int Rows;

    /// <summary>Points the pass paid.</summary>
    public int Points;

    /// <summary>The combo after the pass.</summary>
    public int Combo;

    /// <summary>A stone bar cracked.</summary>
    public bool StoneHit;

    /// <summary>Something was deleted or cracked.</summary>
    public bool Any => Hits.Count > 0;

    internal void Clear()
    {
        Hits.Clear();
        Blasted.Clear();
        Rows = 0;
        Points = 0;
        Combo = 0;
        StoneHit = false;
    }
}

public sealed partial class SlideBoard
{
    /// <summary>Rows in a row deleted so far, over turns: a turn that deletes nothing sets it back to 0.</summary>
    public int ComboCounter;

    /// <summary>Full rows found by the deletion passes of the current round of settling and deleting.</summary>
    public int Delete_Line_Counter;

    /// <summary>Bombs found by the current pass whose blast is still to be worked out.</summary>
    public readonly List<SlideBar> DeleteBombBlock = new(8);

    /// <summary>Bars the current pass's blasts reached.</summary>
    public readonly List<SlideBar> DeleteBombBlockAll = new(8);

    /// <summary>What the latest deletion pass did.</summary>
    public readonly DeletionPass Deletion = new();

    private readonly List<SlideBar> _all = new(16);
    private readonly List<SlideBar> _newBombs = new(4);

    private void ResetScoring()
    {
        ComboCounter = 0;
        Delete_Line_Counter = 0;
        DeleteBombBlock.Clear();
        DeleteBombBlockAll.Clear();
        Deletion.Clear();
        Combo5_GetItem = Combo15_GetItem = Combo30_GetItem = true;
        AllClearAgain_flag = false;
    }

    /// <summary>
    /// Deletes every full row: bombs blast their neighbours in a chain, stone bars crack instead of
    /// going, every bar is paid its width (times the combo from two rows on). A bar in a full row that a
    /// blast also reaches is handled and paid twice.
    /// </summary>
    public DeletionPass DeleteRows()
    {
        var pass = Deletion;
        pass.Clear();
        var all = _all;
        all.Clear();
        for (int y = 0; y < Height; y++)
        {
            if (!IsFullRowAt(y))
            {
                continue;
            }
            Delete_Line_Counter++;
            ComboCounter++;
            pass.Rows++;
            for (int x = 0; x < Width; x++)
            {
                var bar = _cells[x, y];
                if (bar is null)
                {
                    continue;
                }
                if (!all.Contains(bar))
                {
                    all.Add(bar);
                }
                if (bar.Bomb && !DeleteBombBlock.Contains(bar))
                {
                    DeleteBombBlock.Add(bar);
                }
            }
        }
        if (DeleteBombBlock.Count > 0)
        {
            BombBlockFinder();
        }
        pass.Blasted.AddRange(DeleteBombBlockAll);
        all.AddRange(DeleteBombBlockAll);
        foreach (var bar in all)
        {
            if (bar.Cracks)
            {
                pass.StoneHit = true;
                bar.Strength--;
                pass.Hits.Add((bar, true));
                continue;
            }
            Remove(bar);
            pass.Hits.Add((bar, false));
            pass.Points += ComboCounter < 2 ? bar.Width : ComboCounter * bar.Width;
        }
        pass.Combo = ComboCounter;
        DeleteBombBlock.Clear();
        DeleteBombBlockAll.Clear();
        all.Clear();
        return pass;
    }

    /// <summary>The blast search: bombs take every bar touching one of their cells; bombs reached blast in turn.</summary>
    public void BombBlockFinder()
    {
        var newBombs = _newBombs;
        while (DeleteBombBlock.Count > 0)
        {
            newBombs.Clear();
            foreach (var b in DeleteBombBlock)
            {
                if (!DeleteBombBlockAll.Contains(b))
                {
                    DeleteBombBlockAll.Add(b);
                    if (b.Bomb)
                    {
                        newBombs.Add(b);
                    }
                }
            }
            DeleteBombBlock.Clear();
            foreach (var bomb in newBombs)
            {
                for (int i = 0; i < bomb.Width; i++)
                {
                    int x = bomb.X + i, y = bomb.Y;
                    if (y < Height - 1)
                    {
                        Blast(x, y + 1);
                    }
                    if (y > 0)
                    {
                        Blast(x, y - 1);
                    }
                    if (x > 0)
                    {
                        Blast(x - 1, y);
                    }
                    if (x < Width - 1)
                    {
                        Blast(x + 1, y);
                    }
                }
            }
        }
    }

    private void Blast(int x, int y)
    {
        var n = At(x, y);
        if (n is null || DeleteBombBlockAll.Contains(n))
        {
            return;
        }
        if (n.Bomb)
        {
            if (!DeleteBombBlock.Contains(n))
            {
                DeleteBombBlock.Add(n);
            }
        }
        else
        {
            DeleteBombBlockAll.Add(n);
        }
    }
}
