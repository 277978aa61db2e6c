namespace Quillet.Game.SlideDrop.Model;

/// <summary>
/// One bar of the slide-drop board as the rules see it: one to four cells in a row, its leftmost cell
/// at column <see cref="X"/>, row <see cref="Y"/> (row 0 at the bottom), a plain, bomb or stone bar.
/// </summary>
public sealed class SlideBar
{
    /// <summary>Width in cells, 1 … 4.</summary>
    public int Width = 1;

    /// <summary>Column of the leftmost cell.</summary>
    public int X;

    /// <summary>Row of the bar; meaningless while the bar waits in a queued row.</summary>
    public int Y;

    /// <summary>A bomb bar: its deletion blasts its neighbours.</summary>
    public bool Bomb;

    /// <summary>A stone bar: a deletion or a hammer cracks it while it has strength left.</summary>
    public bool Stone;

    /// <summary>Strength left of a stone bar.</summary>
    public int Strength = 1;

    /// <summary>True while the bar stands on the board.</summary>
    public bool OnBoard { get; internal set; }

    /// <summary>Whoever shows the bar (the game keeps its picture here); the rules never read it.</summary>
    public object? Tag { get; set; }

    /// <summary>A new plain bar of <paramref name="width"/> cells at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public SlideBar(int width = 1, int x = 0, int y = 0)
    {
        Width = width;
        X = x;
        Y = y;
    }

    /// <summary>Back to a new plain bar, off the board (a bar reused from a pool).</summary>
    public void Reset()
    {
        Bomb = false;
        Stone = false;
        Strength = 1;
        OnBoard = false;
    }

    /// <summary>True when a stone bar still has strength: a hit cracks it instead of taking it off.</summary>
    public bool Cracks => Stone && Strength >= 1;

    public override string ToString() => $"{(Bomb ? "bomb" : Stone ? "stone" : "bar")}{Width}@({X},{Y})";
}
