namespace Quillet.Game.Classic.Model;

/// <summary>
/// The classic board as rules see it: <see cref="N"/> × <see cref="N"/> cells indexed (row from the
/// bottom, column from the left), each with a status (0 empty, 1 filled, 3 bomb, 4 rocket, 5 time
/// cell; every non-zero status counts as filled), a colour, and the two marks of a drop: counted as
/// filled by the line preview of a dragged piece, and about to be cleared by the current drop. It
/// answers the placement test and finds the rows and columns a drop completes.
/// </summary>
public sealed class ClassicBoard
{
    public const int StatusEmpty = 0;
    public const int StatusFilled = 1;
    public const int StatusBomb = 3;
    public const int StatusRocket = 4;
    public const int StatusTime = 5;

    private readonly int[,] _status;
    private readonly int[,] _sprite;
    private readonly bool[,] _full;
    private readonly bool[,] _eat;

    // distinct rows and columns of the latest points, in order of first appearance
    private readonly bool[] _rowSeen;
    private readonly bool[] _colSeen;
    private readonly int[] _rows;
    private readonly int[] _cols;
    private int _rowCount;
    private int _colCount;

    // the cells of the latest clearing wave, in the order they go
    private readonly WaveCell[] _wave;
    private readonly bool[,] _waved;
    private int _waveCount;

    // the lines the latest test found full
    private readonly int[] _fullRows;
    private readonly int[] _fullCols;
    private int _fullRowCount;
    private int _fullColCount;

    public ClassicBoard(int n)
    {
        N = n;
        _status = new int[n, n];
        _sprite = new int[n, n];
        _full = new bool[n, n];
        _eat = new bool[n, n];
        _rowSeen = new bool[n];
        _colSeen = new bool[n];
        _rows = new int[n];
        _cols = new int[n];
        _fullRows = new int[n];
        _fullCols = new int[n];
        _wave = new WaveCell[n * n];
        _waved = new bool[n, n];
    }

    /// <summary>Board side in cells.</summary>
    public int N { get; }

    /// <summary>
    /// A board drawn as text rows, top row first: '.' an empty cell, a digit 0 to 5 a filled cell of that
    /// colour, 'B' a bomb cell, 'R' a rocket cell and 'T' a time cell (colour 0).
    /// </summary>
    public static ClassicBoard FromRows(params string[] rows)
    {
        int n = rows.Length;
        var board = new ClassicBoard(n);
        for (int r = 0; r < n; r++)
        {
            if (rows[r].Length != n)
            {
                throw new ArgumentException($"row {r} has {rows[r].Length} cells, not {n}", nameof(rows));
            }
            int i = n - 1 - r;
            for (int j = 0; j < n; j++)
            {
                char c = rows[r][j];
                switch (c)
                {
                    case '.':
                        break;
                    case 'B':
                        board.SetActiveCell(true, 0, StatusBomb, i, j);
                        break;
                    case 'R':
                        board.SetActiveCell(true, 0, StatusRocket, i, j);
                        break;
                    case 'T':
                        board.SetActiveCell(true, 0, StatusTime, i, j);
                        break;
                    case >= '0' and <= '5':
                        board.SetActiveCell(true, c - '0', StatusFilled, i, j);
                        break;
                    default:
                        throw new ArgumentException($"'{c}' is not a cell", nameof(rows));
                }
            }
        }
        return board;
    }

    /// <summary>The board as text rows in the form <see cref="FromRows"/> reads.</summary>
    public string[] ToRows()
    {
        var rows = new string[N];
        var line = new char[N];
        for (int r = 0; r < N; r++)
        {
            int i = N - 1 - r;
            for (int j = 0; j < N; j++)
            {
                line[j] = _status[i, j] switch
                {
                    StatusEmpty => '.',
                    StatusBomb => 'B',
                    StatusRocket => 'R',
                    StatusTime => 'T',
                    _ => (char)('0' + _sprite[i, j]),
                };
            }
            rows[r] = new string(line);
        }
        return rows;
    }

    public bool OnBoard(int i, int j) => i >= 0 && j >= 0 && i < N && j < N;

    public int Status(int i, int j) => _status[i, j];

    /// <summary>Changes what a filled cell carries (a bomb, a rocket, a time cell, or back to plain) without touching its colour.</summary>
    public void SetStatus(int i, int j, int status) => _status[i, j] = status;

    public int IdSprite(int i, int j) => _sprite[i, j];

    public void SetIdSprite(int i, int j, int idSprite) => _sprite[i, j] = idSprite;

    public bool IsActiveCell(int i, int j) => _status[i, j] != StatusEmpty;

    /// <summary>Counts as filled for the line preview of a dragged piece.</summary>
    public bool IsAbilityFull(int i, int j) => _full[i, j];

    public void SetAbilityFull(int i, int j, bool value) => _full[i, j] = value;

    /// <summary>In a line the current drop completed, waiting to be cleared.</summary>
    public bool IsAbilityEat(int i, int j) => _eat[i, j];

    public void SetAbilityEat(int i, int j, bool value) => _eat[i, j] = value;

    /// <summary>Fills (status ≠ 0) or empties (status 0) one cell; the preview mark follows.</summary>
    public void SetActiveCell(bool isActive, int idSprite, int status, int row, int col)
    {
        _sprite[row, col] = idSprite;
        _status[row, col] = status;
        _full[row, col] = status != StatusEmpty || isActive;
    }

    /// <summary>Empties one cell and takes both marks off it (a cell cleared by a line, a rocket or the continue).</summary>
    public void EatCell(int i, int j)
    {
        SetActiveCell(false, 0, StatusEmpty, i, j);
        _full[i, j] = false;
        _eat[i, j] = false;
    }

    /// <summary>Makes this board a copy of <paramref name="other"/> (of the same side).</summary>
    public void CopyFrom(ClassicBoard other)
    {
        Array.Copy(other._status, _status, _status.Length);
        Array.Copy(other._sprite, _sprite, _sprite.Length);
        Array.Copy(other._full, _full, _full.Length);
        Array.Copy(other._eat, _eat, _eat.Length);
    }

    /// <summary>Empties every cell and takes every mark off (a replay).</summary>
    public void Clear()
    {
        Array.Clear(_status);
        Array.Clear(_sprite);
        Array.Clear(_full);
        Array.Clear(_eat);
    }

    // ---- the placement test ----

    /// <summary>
    /// The shape (offsets from its anchor) with its anchor on (row, col) lies on the board and on empty
    /// cells only; the first cell that fails ends the test.
    /// </summary>
    public bool Fits(ReadOnlySpan<BPoint> shape, int row, int col)
    {
        for (int k = 0; k < shape.Length; k++)
        {
            if (!FitsChild(shape[k], row, col))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One cell of a shape, anchored on (i, j), lies on an empty board cell.</summary>
    public bool FitsChild(BPoint offset, int i, int j)
    {
        int r = offset.x + i;
        int c = offset.y + j;
        return r >= 0 && r < N && c >= 0 && c < N && _status[r, c] == StatusEmpty;
    }

    // ---- the line test ----

    /// <summary>The rows the latest line test found full, in order of first appearance among its points.</summary>
    public ReadOnlySpan<int> FullRows => _fullRows.AsSpan(0, _fullRowCount);

    /// <summary>The columns the latest line test found full.</summary>
    public ReadOnlySpan<int> FullCols => _fullCols.AsSpan(0, _fullColCount);

    /// <summary>The distinct rows of the latest points (what a preview reset touches).</summary>
    public ReadOnlySpan<int> TouchedRows => _rows.AsSpan(0, _rowCount);

    /// <summary>The distinct columns of the latest points.</summary>
    public ReadOnlySpan<int> TouchedCols => _cols.AsSpan(0, _colCount);

    /// <summary>True when the latest <see cref="CheckFullCells"/> marked a rocket cell to be cleared.</summary>
    public bool MarkedRocket { get; private set; }

    /// <summary>
    /// The line test of a drop whose cells are already on the board: every filled row and column through
    /// <paramref name="matrix"/> is found (<see cref="FullRows"/>, <see cref="FullCols"/>) and its cells
    /// marked to be cleared. Returns how many lines.
    /// </summary>
    public int CheckFullCells(ReadOnlySpan<BPoint> matrix)
    {
        MarkedRocket = false;
        FindFull(matrix, preview: false);
        foreach (int r in FullRows)
        {
            for (int j = 0; j < N; j++)
            {
                Mark(r, j);
            }
        }
        foreach (int c in FullCols)
        {
            for (int i = 0; i < N; i++)
            {
                Mark(i, c);
            }
        }
        return _fullRowCount + _fullColCount;
    }

    private void Mark(int i, int j)
    {
        _eat[i, j] = true;
        if (_status[i, j] == StatusRocket)
        {
            MarkedRocket = true;
        }
    }

    /// <summary>
    /// The line preview of a piece held over <paramref name="matrix"/>: its cells count as filled from now
    /// until <see cref="Unpreview"/>, and the rows and columns that would then be full are found. Returns how many.
    /// </summary>
    public int Preview(ReadOnlySpan<BPoint> matrix)
    {
        foreach (var p in matrix)
        {
            _full[p.x, p.y] = true;
        }
        FindFull(matrix, preview: true);
        return _fullRowCount + _fullColCount;
    }

    /// <summary>Takes back the preview of <paramref name="matrix"/>; the rows and columns it touched are <see cref="TouchedRows"/> and <see cref="TouchedCols"/>.</summary>
    public void Unpreview(ReadOnlySpan<BPoint> matrix)
    {
        foreach (var p in matrix)
        {
            _full[p.x, p.y] = _status[p.x, p.y] != StatusEmpty;
        }
        CollectLines(matrix);
    }

    private void FindFull(ReadOnlySpan<BPoint> matrix, bool preview)
    {
        CollectLines(matrix);
        _fullRowCount = 0;
        _fullColCount = 0;
        for (int k = 0; k < _rowCount; k++)
        {
            if (LineFull(_rows[k], isRow: true, preview))
            {
                _fullRows[_fullRowCount++] = _rows[k];
            }
        }
        for (int k = 0; k < _colCount; k++)
        {
            if (LineFull(_cols[k], isRow: false, preview))
            {
                _fullCols[_fullColCount++] = _cols[k];
            }
        }
    }

    private void CollectLines(ReadOnlySpan<BPoint> matrix)
    {
        _rowCount = 0;
        _colCount = 0;
        foreach (var p in matrix)
        {
            if (!_rowSeen[p.x])
            {
                _rowSeen[p.x] = true;
                _rows[_rowCount++] = p.x;
            }
            if (!_colSeen[p.y])
            {
                _colSeen[p.y] = true;
                _cols[_colCount++] = p.y;
            }
        }
        for (int k = 0; k < _rowCount; k++)
        {
            _rowSeen[_rows[k]] = false;
        }
        for (int k = 0; k < _colCount; k++)
        {
            _colSeen[_cols[k]] = false;
        }
    }

    /// <summary>Every cell of row or column <paramref name="index"/> is filled (in the preview: or under the ghost).</summary>
    private bool LineFull(int index, bool isRow, bool preview)
    {
        for (int k = 0; k < N; k++)
        {
            int i = isRow ? index : k;
            int j = isRow ? k : index;
            if (preview ? !_full[i, j] : _status[i, j] == StatusEmpty)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The order in which the marked cells of a drop on <paramref name="matrix"/> are cleared: for each
    /// cell of the piece in turn, its row from left to right and then its column from the bottom up; a
    /// cell goes with the first sweep that reaches it, and its delta is its signed distance along that
    /// sweep from the piece's cell (what its delay in the wave is made of). The marks stay until each
    /// cell is emptied.
    /// </summary>
    public ReadOnlySpan<WaveCell> ClearingWave(ReadOnlySpan<BPoint> matrix)
    {
        _waveCount = 0;
        foreach (var p in matrix)
        {
            for (int j = 0; j < N; j++)
            {
                Wave(p.x, j, p.y - j);
            }
            for (int i = 0; i < N; i++)
            {
                Wave(i, p.y, p.x - i);
            }
        }
        for (int k = 0; k < _waveCount; k++)
        {
            _waved[_wave[k].Row, _wave[k].Col] = false;
        }
        return _wave.AsSpan(0, _waveCount);
    }

    private void Wave(int i, int j, int delta)
    {
        if (_eat[i, j] && !_waved[i, j])
        {
            _waved[i, j] = true;
            _wave[_waveCount++] = new WaveCell(i, j, delta);
        }
    }

    /// <summary>Full rows plus full columns of the whole board.</summary>
    public int CompletedLines()
    {
        int lines = 0;
        for (int k = 0; k < N; k++)
        {
            lines += (LineFull(k, isRow: true, preview: false) ? 1 : 0) + (LineFull(k, isRow: false, preview: false) ? 1 : 0);
        }
        return lines;
    }
}

/// <summary>A cell of a clearing wave: (row, column) and its signed distance from the placed piece's cell.</summary>
public readonly record struct WaveCell(int Row, int Col, int Delta);
