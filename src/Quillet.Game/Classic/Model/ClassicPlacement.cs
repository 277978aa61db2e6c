namespace Quillet.Game.Classic.Model;

/// <summary>An anchor cell (row, column).</summary>
public readonly record struct BPointAnchor(int Row, int Col);

/// <summary>The guided start as the placement test sees it: while it runs, only its step's anchor is accepted.</summary>
public interface IGuidedStart
{
    /// <summary>True while the guide places the pieces.</summary>
    bool IsRunning { get; }

    /// <summary>The only anchor the current step accepts (none while the guide does not run).</summary>
    BPointAnchor? Anchor { get; }
}

/// <summary>
/// The placement test of a tray piece on the board: with its anchor on (row, col), every cell of the
/// shape on the board and on an empty cell; during the guided start, exactly the step's anchor and no
/// other, whatever the board says. It also finds whether a piece fits anywhere, and its one placement
/// when it has exactly one.
/// </summary>
public sealed class ClassicPlacement
{
    public ClassicPlacement(ClassicBoard board, IGuidedStart? guide = null)
    {
        Board = board;
        Guide = guide;
    }

    public ClassicBoard Board { get; }

    /// <summary>The guided start of this screen, if any.</summary>
    public IGuidedStart? Guide { get; set; }

    /// <summary>Does the shape fit with its anchor on (row, col)?</summary>
    public bool CheckAbilitiInMatrixBlock(ReadOnlySpan<BPoint> shape, int row, int col)
    {
        var guide = Guide;
        if (guide is not null && guide.IsRunning)
        {
            return guide.Anchor is { } a && a.Row == row && a.Col == col;
        }
        return Board.Fits(shape, row, col);
    }

    /// <summary>True when the shape fits with its anchor on some empty cell (row by row, the first fit ends the scan).</summary>
    public bool FitsAnywhere(ReadOnlySpan<BPoint> shape)
    {
        int n = Board.N;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (!Board.IsActiveCell(i, j) && CheckAbilitiInMatrixBlock(shape, i, j))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The anchor of the shape's only placement; null when it has none or more than one.</summary>
    public BPointAnchor? UniquePlacement(ReadOnlySpan<BPoint> shape)
    {
        int n = Board.N;
        int count = 0, ai = 0, aj = 0;
        for (int i = 0; i < n && count < 2; i++)
        {
            for (int j = 0; j < n && count < 2; j++)
            {
                if (!Board.IsActiveCell(i, j) && CheckAbilitiInMatrixBlock(shape, i, j))
                {
                    count++;
                    ai = i;
                    aj = j;
                }
            }
        }
        return count == 1 ? new BPointAnchor(ai, aj) : null;
    }
}
