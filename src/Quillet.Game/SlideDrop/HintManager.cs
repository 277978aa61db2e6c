using Quillet.Game.SlideDrop.Model;
using Quillet.Platform.Nodes;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// Looks for one slide that deletes a row, on a copy of the board (the search map) so that the board
/// itself is never touched. Bars are tried lowest row first, then leftmost; for each bar every
/// reachable column to the left (nearest first), then to the right. A candidate counts when the moved
/// bar falls and completes the row it lands in, or when bars above fall into the moved bar's row and
/// complete it. Only single falls are looked at: rising rows, later deletions, stone bars and bombs
/// are not. The map and its entries are made once and reused, so a search allocates nothing.
/// </summary>
public sealed class HintManager
{
    /// <summary>One cell of the search map.</summary>
    public sealed class BlockData
    {
        public int row;
        public int col;

        /// <summary>Column of the cell to the left in the same bar; −1 for the bar's leftmost cell.</summary>
        public int leftLink = -1;

        /// <summary>Column of the cell to the right in the same bar; −1 for the rightmost cell.</summary>
        public int rightLink = -1;

        /// <summary>Width of the bar.</summary>
        public int blockType = -1;
    }

    /// <summary>A hinted slide: the bar in <paramref name="row"/> goes from left column <paramref name="startCol"/> to <paramref name="endCol"/>.</summary>
    public readonly record struct PossibleMoveData(int row, int startCol, int endCol, int blockType);

    private BlockData?[,] _map = new BlockData?[0, 0];
    private BlockData[] _entries = [];
    private int _used;

    /// <summary>The slide to hint on <paramref name="grid"/> (indexed [column, row], row 0 at the bottom), or none.</summary>
    public PossibleMoveData? FindHint(Node?[,] grid, int gridWidth, int gridHeight) =>
        Search(BuildBlockDataMap(grid, gridWidth, gridHeight), gridWidth, gridHeight);

    /// <summary>The slide to hint on the bars of <paramref name="board"/>, or none.</summary>
    public PossibleMoveData? FindHint(SlideBoard board) =>
        Search(BuildBlockDataMap(board), SlideBoard.Width, SlideBoard.Height);

    private PossibleMoveData? Search(BlockData?[,] map, int gridWidth, int gridHeight)
    {
        for (int i = 0; i < gridHeight; i++)
        {
            for (int j = 0; j < gridWidth; j++)
            {
                var block = map[j, i];
                if (block is null || block.leftLink != -1)
                {
                    continue;
                }
                var move = FindPossibleMovesBelowLeft(map, gridWidth, gridHeight, block)
                    ?? FindPossibleMovesBelowRight(map, gridWidth, gridHeight, block);
                if (move is not null)
                {
                    return move;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The search map of <paramref name="grid"/>: every bar, found at its leftmost cell ("block_1"),
    /// becomes one entry per cell, linked to its neighbours in the bar. The map is reused by the next call.
    /// </summary>
    public BlockData?[,] BuildBlockDataMap(Node?[,] grid, int gridWidth, int gridHeight)
    {
        StartMap(gridWidth, gridHeight);
        for (int i = 0; i < gridHeight; i++)
        {
            for (int a = 0; a < gridWidth; a++)
            {
                var cell = grid[a, i];
                if (cell is null || cell.Name != "block_1")
                {
                    continue;
                }
                int w = Tetromino.OfCell(cell)?.block_type ?? 1;
                Enter(a, i, w, gridWidth);
                a += w - 1;
            }
        }
        return _map;
    }

    /// <summary>The search map of the bars of <paramref name="board"/>, made as for a grid of cells.</summary>
    public BlockData?[,] BuildBlockDataMap(SlideBoard board)
    {
        StartMap(SlideBoard.Width, SlideBoard.Height);
        for (int i = 0; i < SlideBoard.Height; i++)
        {
            for (int a = 0; a < SlideBoard.Width; a++)
            {
                if (board.At(a, i) is not { } bar || bar.X != a)
                {
                    continue;
                }
                Enter(a, i, bar.Width, SlideBoard.Width);
                a += bar.Width - 1;
            }
        }
        return _map;
    }

    private void StartMap(int gridWidth, int gridHeight)
    {
        if (_map.GetLength(0) != gridWidth || _map.GetLength(1) != gridHeight)
        {
            _map = new BlockData?[gridWidth, gridHeight];
            _entries = new BlockData[gridWidth * gridHeight];
            for (int k = 0; k < _entries.Length; k++)
            {
                _entries[k] = new BlockData();
            }
        }
        Array.Clear(_map);
        _used = 0;
    }

    /// <summary>One entry per cell of a bar of width <paramref name="w"/> whose leftmost cell is (<paramref name="a"/>, <paramref name="row"/>).</summary>
    private void Enter(int a, int row, int w, int gridWidth)
    {
        for (int k = 0; k < w && a + k < gridWidth; k++)
        {
            var e = _entries[_used++];
            e.row = row;
            e.col = a + k;
            e.blockType = w;
            e.leftLink = k == 0 ? -1 : a + k - 1;
            e.rightLink = k == w - 1 ? -1 : a + k + 1;
            _map[a + k, row] = e;
        }
    }

    /// <summary>Tries the bar at each free column to its left, nearest first; the map is restored after each.</summary>
    public PossibleMoveData? FindPossibleMovesBelowLeft(BlockData?[,] map, int gridWidth, int gridHeight, BlockData block)
    {
        int startRow = block.row;
        int startCol = block.col;
        int w = block.blockType;
        for (int col = startCol - 1; col >= 0; col--)
        {
            if (map[col, startRow] is not null)
            {
                return null;
            }
            Shift(map, startRow, startCol, col, w);
            var move = CheckBlockFallAndFill(map, gridWidth, gridHeight, block, col, startRow - 1, startRow, startCol)
                ?? CheckBlockAboveFallAndFill(map, gridWidth, gridHeight, block, col, startRow, startCol);
            Shift(map, startRow, col, startCol, w);
            if (move is not null)
            {
                return move;
            }
        }
        return null;
    }

    /// <summary>Tries the bar with its right end at each free column to its right, nearest first.</summary>
    public PossibleMoveData? FindPossibleMovesBelowRight(BlockData?[,] map, int gridWidth, int gridHeight, BlockData block)
    {
        int startRow = block.row;
        int startCol = block.col;
        int w = block.blockType;
        for (int i = startCol + w; i < gridWidth; i++)
        {
            if (map[i, startRow] is not null)
            {
                return null;
            }
            int col = i - w + 1;
            Shift(map, startRow, startCol, col, w);
            var move = CheckBlockFallAndFill(map, gridWidth, gridHeight, block, col, startRow - 1, startRow, startCol)
                ?? CheckBlockAboveFallAndFill(map, gridWidth, gridHeight, block, col, startRow, startCol);
            Shift(map, startRow, col, startCol, w);
            if (move is not null)
            {
                return move;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves the entries of a bar of width <paramref name="w"/> in row <paramref name="row"/> from left
    /// column <paramref name="from"/> to <paramref name="to"/>, taking first the end that leads, so that
    /// no entry is overwritten before it has moved.
    /// </summary>
    private static void Shift(BlockData?[,] map, int row, int from, int to, int w)
    {
        if (to < from)
        {
            for (int i = 0; i < w; i++)
            {
                MoveEntry(map, row, from + i, to + i);
            }
        }
        else if (to > from)
        {
            for (int i = w - 1; i >= 0; i--)
            {
                MoveEntry(map, row, from + i, to + i);
            }
        }
    }

    private static void MoveEntry(BlockData?[,] map, int row, int from, int to)
    {
        var e = map[from, row];
        map[from, row] = null;
        map[to, row] = e;
        if (e is not null)
        {
            e.col = to;
        }
    }

    /// <summary>The moved bar (now at left column <paramref name="col"/>) falls from its row and completes the row it lands in.</summary>
    public PossibleMoveData? CheckBlockFallAndFill(BlockData?[,] map, int gridWidth, int gridHeight, BlockData block, int col, int belowRow, int startRow, int startCol)
    {
        _ = gridHeight;
        if (belowRow < 0)
        {
            return null;
        }
        int w = block.blockType;
        int landing = -1;
        int covered = 0;
        for (int r = belowRow; r >= 0; r--)
        {
            bool free = true;
            for (int c = col; c < col + w; c++)
            {
                if (c < 0 || c >= gridWidth || map[c, r] is not null)
                {
                    free = false;
                    break;
                }
            }
            if (!free)
            {
                break;
            }
            covered |= Span(col, w);
            landing = r;
        }
        if (landing == -1)
        {
            return null;
        }
        for (int c = 0; c < gridWidth; c++)
        {
            if (map[c, landing] is null && (covered & (1 << c)) == 0)
            {
                return null;
            }
        }
        return new PossibleMoveData(startRow, startCol, col, w);
    }

    /// <summary>
    /// Bars above the gaps of the moved bar's row fall into it and complete it. Only a bar whose leftmost
    /// cell is the first thing above a gap is looked at, and only its own fall.
    /// </summary>
    public PossibleMoveData? CheckBlockAboveFallAndFill(BlockData?[,] map, int gridWidth, int gridHeight, BlockData block, int col, int startRow, int startCol)
    {
        int covered = 0;
        for (int b = 0; b < gridWidth; b++)
        {
            if (map[b, startRow] is not null)
            {
                continue;
            }
            BlockData? above = null;
            for (int r = startRow + 1; r < gridHeight; r++)
            {
                if (map[b, r] is { } e)
                {
                    above = e;
                    break;
                }
            }
            if (above is null || above.leftLink != -1)
            {
                continue;
            }
            int v = above.blockType;
            int landing = -1;
            for (int r = above.row - 1; r >= 0; r--)
            {
                bool free = true;
                for (int c = b; c < b + v; c++)
                {
                    if (c >= gridWidth || map[c, r] is not null)
                    {
                        free = false;
                        break;
                    }
                }
                if (!free)
                {
                    break;
                }
                landing = r;
            }
            if (landing == startRow)
            {
                covered |= Span(b, v);
                b += v - 1;
            }
        }
        for (int c = 0; c < gridWidth; c++)
        {
            if (map[c, startRow] is null && (covered & (1 << c)) == 0)
            {
                return null;
            }
        }
        return new PossibleMoveData(startRow, startCol, col, block.blockType);
    }

    private static int Span(int from, int width) => ((1 << width) - 1) << from;
}
