using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

// What the board's steps look like: each step the rules took is shown (bars falling, rows going,
// rows rising, the warning) with its own waits before the next step is asked for.
public sealed partial class GameController
{
    /// <summary>Shows the board's steps one after another.</summary>
    private IEnumerator<Wait> Play(IEnumerable<SlideStep> steps)
    {
        foreach (var step in steps)
        {
            if (step.Kind == SlideStepKind.Scored)
            {
                continue;
            }
            yield return Wait.For(Show(step));
        }
    }

    /// <summary>Shows one step of the board.</summary>
    private IEnumerator<Wait> Show(SlideStep step) => step.Kind switch
    {
        SlideStepKind.Fell => ShowFalls(),
        SlideStepKind.Deleted => ShowDeletion(),
        SlideStepKind.Rose => ShowRise(),
        SlideStepKind.RiseBlocked => ShowRiseBlocked(),
        SlideStepKind.Warned => ShowWarning(),
        SlideStepKind.Checked => ShowEndCheck(),
        SlideStepKind.Rewarded => Item_Get_Magnetic_Act(step.Amount),
        _ => OneFrame(),
    };

    private static IEnumerator<Wait> OneFrame()
    {
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> ShowFalls()
    {
        var falls = Board.Falls;
        foreach (var (bar, drop) in falls)
        {
            if (Tetromino.Of(bar) is { } shown)
            {
                MoveBar(shown, new Vector3(0f, -drop, 0f), 0.3f, anicurve);
            }
        }
        SyncGrid();
        if (falls.Count > 0)
        {
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.NextFrame;
    }

    private readonly List<SlideBar> _shownBefore = new(32);

    private IEnumerator<Wait> ShowRise()
    {
        var up = new Vector3(0f, 1f, 0f);
        var board = _shownBefore;
        board.Clear();
        Board.BarsOnBoard(board);
        foreach (var bar in board)
        {
            if (!Board.Entered.Contains(bar) && Tetromino.Of(bar) is { } shown)
            {
                MoveBar(shown, up, 0.3f, Ease.OutQuad);
            }
        }
        board.Clear();
        foreach (var bar in Board.Entered)
        {
            if (Tetromino.Of(bar) is { } shown)
            {
                shown.Node.LocalPosition = shown.Node.LocalPosition with { Y = -1f };
                MoveBar(shown, up, 0.3f, Ease.OutQuad);
            }
        }
        // The row just queued stays where it was built; the rows that waited before move up one.
        for (int r = 0; r < HurdleList.Count - 1; r++)
        {
            foreach (var shown in HurdleList[r])
            {
                MoveBar(shown, up, 0.3f, Ease.OutQuad);
            }
        }
        SyncGrid();
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator<Wait> ShowRiseBlocked()
    {
        // A shift now would push a cell out of the top: the board is not in a state play can reach.
        Log.Warning("@LOG HurdleUpdate a rising row would push a bar out of the grid; the game ends");
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> ShowWarning()
    {
        bool danger = Board.Warning;
        UI_WarningArea?.SetActive(danger);
        UI_Magnetic_Item_Btn.PlayAnimation(danger && Item_Magnetic_Total >= 1 ? "BtnItemMagetic2" : "Default");
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> ShowEndCheck()
    {
        if (!Board.GameOver)
        {
            Saver?.SaveData();
        }
        yield return Wait.NextFrame;
    }
}
