using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// How the classic play screen's world is laid out: the backdrop, the board group (its frame and the
/// cells) that flies in from above, the tray group that rises from below, the garlands over and under
/// the board, and the layers shown at the end of a game.
/// </summary>
public static class ClassicSceneLayout
{
    private static readonly Vector2 ScreenWorldSize = new(6.75f, 12f);

    /// <summary>The world parts for a board of <paramref name="n"/> cells of <paramref name="d"/> units with its lower left cell at (<paramref name="left"/>, <paramref name="bottom"/>).</summary>
    public static UiPart[] World(int n, float d, float left, float bottom)
    {
        // the board's cells sit so that at rest they are where the board says
        var centre = new Vector2(left + (n - 1) * 0.5f * d, bottom + (n - 1) * 0.5f * d);
        float half = n * d * 0.5f;
        return
        [
            new Image("Backdrop", ClassicArt.Backdrop, ScreenWorldSize) { Depth = 10f, Order = -10 },
            new Group("board", new(0f, GameBlockManager.BoardAwayY)).Has(
                new Image("BoardFrame", ClassicArt.Board, ClassicArt.BoardSize(n, d), centre - new Vector2(0f, GameBlockManager.BoardRestY)) { Depth = 1f },
                new Group("Cells", new(0f, -GameBlockManager.BoardRestY))),
            new Group("bot", new(0f, GameBlockManager.TrayAwayY)).Has(
                new Image("Tray", ClassicArt.Tray, ClassicArt.TraySize) { Depth = 1f, Order = -1 }),
            new Image("DecoTop", "classic/deco_top", new(6.2f, 0.34f), new(0f, centre.Y + half + 0.24f)) { Depth = 2f },
            new Image("DecoBot", "classic/deco_bot", new(6.2f, 0.22f), new(0f, centre.Y - half - 0.19f)) { Depth = 2f },
            new Image("boomLayer", "classic/boom_layer", ScreenWorldSize) { Depth = 9f, Order = -9, Hidden = true },
            new Image("spriteEnd", ClassicArt.End(0), ClassicArt.EndSize, new(0f, 0.9f)) { Depth = -5f, Order = 9, Hidden = true },
        ];
    }
}
