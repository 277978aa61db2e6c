namespace Quillet.Game.SlideDrop.Model;

/// <summary>
/// The rules of the slide-drop board: the 8 × 12 grid of bars (row 0 at the bottom), the queue of rows
/// waiting below it, and what a move does to them. Every method acts at once and leaves what it did in
/// <see cref="Falls"/>, <see cref="Deletion"/> and <see cref="Entered"/>; the game shows those with its
/// own timing. The steps of a turn come from <see cref="Turn"/>, one at a time, so that whoever shows
/// them can finish showing one before the next is worked out.
/// </summary>
public sealed partial class SlideBoard
{
    public const int Width = 8;
    public const int Height = 12;

    /// <summary>The warning shows while a cell of this row is occupied.</summary>
    public const int WarningRow = 8;

    /// <summary>The game is over when a cell of this row is occupied after a turn.</summary>
    public const int EndRow = 9;

    private readonly SlideBar?[,] _cells = new SlideBar?[Width, Height];
    private readonly ISlideRowSource _rows;

    /// <param name="rows">where rising rows come from</param>
    public SlideBoard(ISlideRowSource rows)
    {
        _rows = rows;
    }

    /// <summary>The rows waiting below the board, front first.</summary>
    public readonly List<List<SlideBar>> Queue = new();

    /// <summary>The bars the latest gravity pass moved, in the order they fell, with how far.</summary>
    public readonly List<(SlideBar Bar, int Drop)> Falls = new(16);

    /// <summary>The bars that came in at row 0 with the latest rising row.</summary>
    public readonly List<SlideBar> Entered = new(8);

    /// <summary>Set when a rising row would have pushed a cell out of the top: the end check then ends the game.</summary>
    public bool RowOverflow;

    /// <summary>The latest warning check found a cell in the warning row.</summary>
    public bool Warning { get; private set; }

    /// <summary>The latest end check found the game over.</summary>
    public bool GameOver;

    /// <summary>The bar on column x, row y, or none (also none outside the grid).</summary>
    public SlideBar? At(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height ? _cells[x, y] : null;

    /// <summary>True when all eight cells of row y are occupied.</summary>
    public bool IsFullRowAt(int y)
    {
        for (int x = 0; x < Width; x++)
        {
            if (_cells[x, y] is null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when some cell of row y is occupied.</summary>
    public bool RowHasCell(int y)
    {
        for (int x = 0; x < Width; x++)
        {
            if (_cells[x, y] is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every bar of the board once into <paramref name="into"/>: rows bottom up, each row left to right.</summary>
    public List<SlideBar> BarsOnBoard(List<SlideBar> into)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (_cells[x, y] is { } bar && bar.X == x)
                {
                    into.Add(bar);
                }
            }
        }
        return into;
    }

    /// <summary>Puts a bar on the board at its place (cells outside the grid are left out).</summary>
    public void Place(SlideBar bar)
    {
        for (int i = 0; i < bar.Width; i++)
        {
            int x = bar.X + i;
            if (x >= 0 && x < Width && bar.Y >= 0 && bar.Y < Height)
            {
                _cells[x, bar.Y] = bar;
            }
        }
        bar.OnBoard = true;
    }

    /// <summary>Takes a bar off the board (its cells that are still its own).</summary>
    public void Remove(SlideBar bar)
    {
        for (int i = 0; i < bar.Width; i++)
        {
            int x = bar.X + i;
            if (x >= 0 && x < Width && bar.Y >= 0 && bar.Y < Height && ReferenceEquals(_cells[x, bar.Y], bar))
            {
                _cells[x, bar.Y] = null;
            }
        }
        bar.OnBoard = false;
    }

    /// <summary>Empties the board and the queue and forgets the game's state: a board for a new game.</summary>
    public void ResetGame()
    {
        Clear();
        ResetScoring();
        RowOverflow = false;
        GameOver = false;
        Warning = false;
    }

    /// <summary>Empties the board and the queue (the score keeping stays as it is).</summary>
    public void Clear()
    {
        foreach (var bar in _cells)
        {
            if (bar is not null)
            {
                bar.OnBoard = false;
            }
        }
        Array.Clear(_cells);
        Queue.Clear();
        Falls.Clear();
        Entered.Clear();
    }

    /// <summary>The move of the game: a bar slides within its row to have its left cell on <paramref name="toX"/>.</summary>
    public void Slide(SlideBar bar, int toX)
    {
        Remove(bar);
        bar.X = toX;
        Place(bar);
    }

    /// <summary>
    /// The columns a bar may take in a slide, [min, max): it slides over free cells up to the nearest
    /// other bar on each side. <paramref name="max"/> comes in as the right end of the span before the
    /// bar's width is taken off (the grid width for a fresh press).
    /// </summary>
    public (int Min, int Max) SlideLimits(SlideBar bar, int min, int max)
    {
        int width = bar.Width;
        int r = bar.Y;
        int largestBelow = -1, smallestAbove = -1;
        bool anyBlocked = false;
        for (int x = 0; x <= Width - width; x++)
        {
            bool blocked = false;
            for (int i = 0; i < width; i++)
            {
                if (At(x + i, r) is { } other && !ReferenceEquals(other, bar))
                {
                    blocked = true;
                    break;
                }
            }
            if (!blocked)
            {
                continue;
            }
            anyBlocked = true;
            if (x < bar.X)
            {
                largestBelow = x;
            }
            else if (x > bar.X && smallestAbove < 0)
            {
                smallestAbove = x;
            }
        }
        if (!anyBlocked)
        {
            return (min, max + 1 - width);
        }
        if (largestBelow >= 0)
        {
            min = largestBelow + 1;
        }
        return (min, smallestAbove >= 0 ? smallestAbove : max + 1 - width);
    }

    /// <summary>One gravity pass: from the bottom up, each bar falls as far as all its columns allow.</summary>
    public int Settle()
    {
        Falls.Clear();
        for (int y = 1; y < Height; y++)
        {
            SlideBar? previous = null;
            for (int x = 0; x < Width; x++)
            {
                var bar = _cells[x, y];
                if (bar is null || ReferenceEquals(bar, previous))
                {
                    continue;
                }
                previous = bar;
                int drop = 0;
                for (int r = y - 1; r >= 0; r--)
                {
                    bool free = true;
                    for (int i = 0; i < bar.Width; i++)
                    {
                        int cx = bar.X + i;
                        if (cx < 0 || cx >= Width || _cells[cx, r] is not null)
                        {
                            free = false;
                            break;
                        }
                    }
                    if (!free)
                    {
                        break;
                    }
                    drop++;
                }
                if (drop > 0)
                {
                    Remove(bar);
                    bar.Y -= drop;
                    Place(bar);
                    Falls.Add((bar, drop));
                }
            }
        }
        return Falls.Count;
    }

    /// <summary>
    /// One rising row: the board shifts up one row, the front queued row enters row 0 when more than one
    /// waits, and a new row joins the back of the queue (a tutorial row in the tutorial). A generated
    /// row does not rise while a cell stands in the top row: false then, and <see cref="RowOverflow"/> is set.
    /// </summary>
    public bool Rise(bool tutorial = false)
    {
        Entered.Clear();
        if (!tutorial && RowHasCell(Height - 1))
        {
            RowOverflow = true;
            return false;
        }
        for (int y = Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < Width; x++)
            {
                var bar = _cells[x, y];
                if (bar is null)
                {
                    continue;
                }
                _cells[x, y] = null;
                if (y + 1 < Height)
                {
                    _cells[x, y + 1] = bar;
                }
                else
                {
                    bar.OnBoard = false;
                }
                if (bar.X == x)
                {
                    bar.Y = y + 1;
                }
            }
        }
        if (Queue.Count > 1)
        {
            var row = Queue[0];
            foreach (var bar in row)
            {
                bar.Y = 0;
                Place(bar);
                Entered.Add(bar);
            }
            Queue.RemoveAt(0);
            _rows.RowEntered(row);
        }
        Queue.Add(tutorial ? _rows.NextTutorialRow() : _rows.NextRow());
        return true;
    }
}
