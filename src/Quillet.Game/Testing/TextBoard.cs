using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Testing;

/// <summary>Slide-drop boards drawn as text, for tests and measurements that need no scene.</summary>
public static class TextBoard
{
    /// <summary>
    /// The cell references of the bars drawn in <paramref name="rows"/> (top row first, row 0 last; a
    /// run of one letter is one bar of up to four cells, '.' is empty), indexed [column, row] as the
    /// board keeps them. The bars are built from their templates and belong to no scene.
    /// </summary>
    public static Node?[,] CellGrid(params string[] rows)
    {
        var grid = new Node?[GameController.gridWidth, GameController.gridHeight];
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            // the same runs of one character as the rules board reads
            foreach (var run in TextRows.Parse(rows[i], y))
            {
                var bar = BarTemplates.Instantiate(BarTemplates.BarPath + (run.Width - 1), new Vector3(run.X, y, 0f));
                var cells = bar.Find("Blocks")!.Children;
                for (int k = 0; k < cells.Count; k++)
                {
                    grid[run.X + k, y] = cells[k];
                }
            }
        }
        return grid;
    }
}
