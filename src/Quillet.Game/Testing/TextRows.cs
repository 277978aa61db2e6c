using Quillet.Game.SlideDrop.Model;

namespace Quillet.Game.Testing;

/// <summary>
/// Slide-drop boards for the rules alone, drawn as text rows (top row first, row 0 last): '.' is
/// empty; a run of one letter is one bar of up to four cells, lowercase wood, 'S'/'T' stone,
/// 'X'/'Y'/'Z' bomb. The rising rows come from a list of text rows, used in turn and then again from
/// the first, each time as new bars.
/// </summary>
public sealed class TextRows : ISlideRowSource
{
    private readonly string[] _rows;
    private int _next;

    /// <param name="rows">the rows that rise, one line of eight characters each, in the order they are asked for</param>
    public TextRows(params string[] rows)
    {
        _rows = rows.Length > 0 ? rows : ["........"];
    }

    /// <summary>Rows the board has asked for so far.</summary>
    public int Asked => _next;

    /// <summary>A board of <paramref name="board"/> whose rising rows come from <paramref name="rising"/>;
    /// <paramref name="queued"/> rows wait below it first (front first).</summary>
    public static SlideBoard Board(string[] board, string[]? rising = null, params string[] queued)
    {
        var source = new TextRows(rising ?? ["a......."]);
        var model = new SlideBoard(source);
        for (int i = 0; i < board.Length; i++)
        {
            foreach (var bar in Parse(board[i], board.Length - 1 - i))
            {
                model.Place(bar);
            }
        }
        foreach (var row in queued)
        {
            model.Queue.Add(Parse(row, -1));
        }
        return model;
    }

    /// <summary>The bars of one text row, standing on row <paramref name="y"/>.</summary>
    public static List<SlideBar> Parse(string line, int y)
    {
        var bars = new List<SlideBar>(8);
        int x = 0;
        while (x < line.Length)
        {
            char c = line[x];
            if (c == '.')
            {
                x++;
                continue;
            }
            int start = x;
            while (x < line.Length && line[x] == c && x - start < 4)
            {
                x++;
            }
            bars.Add(new SlideBar(x - start, start, y) { Bomb = c is 'X' or 'Y' or 'Z', Stone = c is 'S' or 'T' });
        }
        return bars;
    }

    /// <summary>The board as text rows (top row first), each cell its bar's width, 'X' for a bomb, 'S' for stone.</summary>
    public static string[] Picture(SlideBoard board)
    {
        var rows = new string[SlideBoard.Height];
        for (int y = SlideBoard.Height - 1; y >= 0; y--)
        {
            var line = new char[SlideBoard.Width];
            for (int x = 0; x < SlideBoard.Width; x++)
            {
                var bar = board.At(x, y);
                line[x] = bar is null ? '.' : bar.Bomb ? 'X' : bar.Stone ? 'S' : (char)('0' + bar.Width);
            }
            rows[SlideBoard.Height - 1 - y] = new string(line);
        }
        return rows;
    }

    List<SlideBar> ISlideRowSource.NextRow() => Parse(_rows[_next++ % _rows.Length], -1);

    List<SlideBar> ISlideRowSource.NextTutorialRow() => Parse(_rows[_next++ % _rows.Length], -1);

    void ISlideRowSource.RowEntered(List<SlideBar> row)
    {
    }
}
