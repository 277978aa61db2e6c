using Quillet.Platform.Randomness;

namespace Quillet.Game.SlideDrop.Model;

/// <summary>What a hammer's blow did.</summary>
public enum HammerBlow
{
    /// <summary>The bar was not on the board: nothing happened.</summary>
    Missed,

    /// <summary>A stone bar with strength left cracked and stays.</summary>
    Cracked,

    /// <summary>The bar went.</summary>
    Removed,
}

public sealed partial class SlideBoard
{
    /// <summary>Most bars one magnet carries off.</summary>
    public const int MagnetBars = 5;

    /// <summary>The hammer on a bar: a stone bar with strength left cracks, any other bar goes. It scores nothing.</summary>
    public HammerBlow Hammer(SlideBar bar)
    {
        if (!bar.OnBoard)
        {
            return HammerBlow.Missed;
        }
        if (bar.Cracks)
        {
            bar.Strength--;
            return HammerBlow.Cracked;
        }
        Remove(bar);
        return HammerBlow.Removed;
    }

    /// <summary>Every bar of row <paramref name="r"/> once into <paramref name="into"/>, right to left (none outside the grid).</summary>
    public List<SlideBar> BarsOfRow(int r, List<SlideBar> into)
    {
        if (r < 0 || r >= Height)
        {
            return into;
        }
        for (int x = Width - 1; x >= 0; x--)
        {
            if (_cells[x, r] is { } bar && bar.X == x)
            {
                into.Add(bar);
            }
        }
        return into;
    }

    /// <summary>
    /// The bomb on row <paramref name="r"/>: every bar of the row goes, whatever its kind (stone bars
    /// whatever their strength, bomb bars without blasting). The bars that went, right to left, are added to <paramref name="into"/>.
    /// </summary>
    public List<SlideBar> BombRow(int r, List<SlideBar> into)
    {
        int first = into.Count;
        BarsOfRow(r, into);
        for (int i = first; i < into.Count; i++)
        {
            Remove(into[i]);
        }
        return into;
    }

    /// <summary>The bars a magnet carries off: the board's bars shuffled, the first five of them (they stay on the board until taken off).</summary>
    public List<SlideBar> PickMagnetBars(IRandomSource random, List<SlideBar> into)
    {
        var bars = BarsOnBoard(new List<SlideBar>(32));
        Shuffle(bars, random);
        for (int i = 0; i < Math.Min(MagnetBars, bars.Count); i++)
        {
            into.Add(bars[i]);
        }
        return into;
    }

    /// <summary>Fisher–Yates: for n = count down to 2, swap entry n − 1 with a uniform entry of [0, n).</summary>
    public static void Shuffle<T>(List<T> list, IRandomSource random)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int k = random.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>The continue: every bar with a cell in rows 2 … 7 goes (found column by column, bottom up); they are added to <paramref name="into"/>.</summary>
    public List<SlideBar> ClearForContinue(List<SlideBar> into)
    {
        int first = into.Count;
        for (int x = 0; x < Width; x++)
        {
            for (int y = 2; y <= 7; y++)
            {
                if (_cells[x, y] is { } bar && !into.Contains(bar))
                {
                    into.Add(bar);
                }
            }
        }
        for (int i = first; i < into.Count; i++)
        {
            Remove(into[i]);
        }
        GameOver = false;
        RowOverflow = false;
        return into;
    }
}
