using System.Numerics;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// How the slide-drop bot uses its items, through the buttons a player taps: the magnet, the bomb and
/// the hammer when the stack stands high and no slide deletes a row (the hammer first on a stone bar
/// in the way), and the "+" of an empty stock when it is offered. Each use prints one line
/// "autoplay: item …".
/// </summary>
internal sealed class BotItems
{
    /// <summary>From this row up the stack counts as dangerous.</summary>
    public const int DangerRow = 6;

    public bool TryUse(GameController gc, SlideMove? best, SlideDropBot bot)
    {
        // The tutorial's buttons do not react: tapping them would only stall its taught turns.
        if (gc.Tutorial_Flag)
        {
            return false;
        }
        var canvas = gc.Engine.CanvasRoot;
        var stocks = Entity.Use(gc.Engine);
        if (Refill(gc.UI_Hammer_Item_Btn, "hammer", bot) || Refill(gc.UI_Bomb_Item_Btn, "bomb", bot))
        {
            return true;
        }
        int top = TopRow(gc);
        bool danger = top >= DangerRow;
        bool deletes = best is { Deleted: > 0 };
        if (!danger || deletes)
        {
            return false;
        }
        if (gc.Item_Magnetic_Total > 0 && canvas.FindDeep("BtnMagnet") is { } magnet)
        {
            Say(bot, $"magnet held={gc.Item_Magnetic_Total} bars={gc.BarsOnBoard().Count} top={top}");
            bot.TapCanvas(magnet);
            return true;
        }
        var stone = HighestStone(gc);
        if (stone is not null && stocks.HammerItem > 0 && Ready(gc.UI_Hammer_Item_Btn) && canvas.FindDeep("BtnHammer") is { } hammerOnStone)
        {
            Strike(bot, hammerOnStone, stone, "hammer", $"stone at=({stone.Node.Position.X:0},{stone.Node.Position.Y:0}) top={top}");
            return true;
        }
        if (stocks.BombItem > 0 && Ready(gc.UI_Bomb_Item_Btn) && canvas.FindDeep("BtnBomb") is { } bomb && FullestHighRow(gc, top) is { } target)
        {
            Strike(bot, bomb, target, "bomb", $"row={target.Node.Position.Y:0} top={top}");
            return true;
        }
        if (stocks.HammerItem > 0 && Ready(gc.UI_Hammer_Item_Btn) && canvas.FindDeep("BtnHammer") is { } hammer && gc.BarAt(Leftmost(gc, top), top) is { } high)
        {
            Strike(bot, hammer, high, "hammer", $"bar at=({high.Node.Position.X:0},{high.Node.Position.Y:0}) top={top}");
            return true;
        }
        return false;
    }

    private static bool Ready(UIStockItem button) => button._btn is { Interactable: true } && !button.enableItem;

    /// <summary>Arms the item with its button, then presses the bar.</summary>
    private static void Strike(SlideDropBot bot, Node button, Tetromino bar, string item, string detail)
    {
        Say(bot, $"{item} {detail}");
        bot.TapCanvas(button);
        bot.Pause(4);
        var p = bar.Node.Position;
        bot.TapWorld(new Vector2(p.X + 0.5f * (bar.block_type - 1), p.Y));
    }

    private static bool Refill(UIStockItem button, string item, SlideDropBot bot)
    {
        if (!button.PlusShown || button._addButton is not { } plus)
        {
            return false;
        }
        bot.Say($"autoplay: refill {item} through the advertisement");
        bot.TapCanvas(plus.Node);
        return true;
    }

    private static void Say(SlideDropBot bot, string line) => bot.Say("autoplay: item " + line);

    private static int TopRow(GameController gc)
    {
        for (int y = GameController.gridHeight - 1; y >= 0; y--)
        {
            if (gc.RowHasCell(y))
            {
                return y;
            }
        }
        return -1;
    }

    private static int Leftmost(GameController gc, int y)
    {
        for (int x = 0; x < GameController.gridWidth; x++)
        {
            if (gc.BarAt(x, y) is not null)
            {
                return x;
            }
        }
        return 0;
    }

    private static Tetromino? HighestStone(GameController gc)
    {
        for (int y = GameController.gridHeight - 1; y >= 0; y--)
        {
            for (int x = 0; x < GameController.gridWidth; x++)
            {
                if (gc.BarAt(x, y) is { hard_block: true, IsRemoving: false } stone)
                {
                    return stone;
                }
            }
        }
        return null;
    }

    /// <summary>A bar of the fullest row among the top three rows of the stack: the bomb clears most there.</summary>
    private static Tetromino? FullestHighRow(GameController gc, int top)
    {
        int bestRow = -1, bestCount = 0;
        for (int y = top; y >= Math.Max(0, top - 2); y--)
        {
            int count = 0;
            for (int x = 0; x < GameController.gridWidth; x++)
            {
                if (gc.grid[x, y] is not null)
                {
                    count++;
                }
            }
            if (count > bestCount)
            {
                bestCount = count;
                bestRow = y;
            }
        }
        return bestRow < 0 ? null : gc.BarAt(Leftmost(gc, bestRow), bestRow);
    }
}
