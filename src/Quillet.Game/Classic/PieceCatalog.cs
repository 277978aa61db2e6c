namespace Quillet.Game.Classic;

/// <summary>
/// The shapes of the tray pieces, by id. Each shape is drawn as rows of text, top row first: 'A' is the
/// anchor cell (the cell the drag snaps by and the first cell of the piece), '#' another cell, '.' a
/// gap. Ids 0 to 11 are dealt from the start, 12 from 3000 points and 13 from 5000 points. The guided
/// start and saved games refer to pieces by these ids, so the order of the list never changes; new
/// shapes go at the end.
/// </summary>
public static class PieceCatalog
{
    private static readonly string[][] Drawings =
    [
        /* 0  single        */ ["A"],
        /* 1  two across    */ ["A#"],
        /* 2  two up        */ ["#", "A"],
        /* 3  three across  */ ["A##"],
        /* 4  three up      */ ["#", "#", "A"],
        /* 5  square 2x2    */ ["##", "A#"],
        /* 6  corner ⌞      */ ["#.", "A#"],
        /* 7  corner ⌟      */ [".#", "#A"],
        /* 8  four across   */ ["A###"],
        /* 9  four up       */ ["#", "#", "#", "A"],
        /* 10 big corner    */ ["#..", "#..", "A##"],
        /* 11 tee           */ ["###", ".A."],
        /* 12 square 3x3    */ ["###", "###", "A##"],
        /* 13 five across   */ ["A####"],
    ];

    private static readonly BPoint[][] Shapes = Build();

    /// <summary>Number of shapes (ids 0 … Count − 1).</summary>
    public static int Count => Shapes.Length;

    /// <summary>
    /// The cells of shape <paramref name="id"/> as (row offset upward, column offset rightward, status 1)
    /// from its anchor; the anchor (0, 0, 1) comes first.
    /// </summary>
    public static ReadOnlySpan<BPoint> Cells(int id) => Shapes[id];

    public static bool IsValidId(int id) => id >= 0 && id < Shapes.Length;

    private static BPoint[][] Build()
    {
        var shapes = new BPoint[Drawings.Length][];
        for (int id = 0; id < Drawings.Length; id++)
        {
            var rows = Drawings[id];
            int anchorRow = -1, anchorCol = -1;
            for (int r = 0; r < rows.Length; r++)
            {
                int c = rows[r].IndexOf('A');
                if (c >= 0)
                {
                    anchorRow = r;
                    anchorCol = c;
                }
            }
            var cells = new List<BPoint> { new(0, 0, 1) };
            for (int r = 0; r < rows.Length; r++)
            {
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] == '#')
                    {
                        // Text rows run downward, board rows upward.
                        cells.Add(new BPoint(anchorRow - r, c - anchorCol, 1));
                    }
                }
            }
            shapes[id] = cells.ToArray();
        }
        return shapes;
    }
}
