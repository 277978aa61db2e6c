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
            string line = rows[i];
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
                var bar = BarTemplates.Instantiate(BarTemplates.BarPath + (x - start - 1), new Vector3(start, y, 0f));
                var cells = bar.Find("Blocks")!.Children;
                for (int k = 0; k < cells.Count; k++)
                {
                    grid[start + k, y] = cells[k];
                }
            }
        }
        return grid;
    }
}
