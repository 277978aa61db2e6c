using Quillet.Game.SlideDrop.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

// The tutorial: the fixed board rises, a cover explains each turn and the bar to move lights up; the
// drag accepts only the taught moves; after the fourth turn a normal game starts.
public sealed partial class GameController
{
    /// <summary>Rows deleted in each tutorial turn so far.</summary>
    public List<int> TutorialRowsDeleted => Tutorial.RowsDeleted;

    /// <summary>Raised when the fourth tutorial turn is over, with the rows each turn deleted, just before the new game starts.</summary>
    public event Action<IReadOnlyList<int>>? TutorialDone;

    /// <summary>The tutorial start: the fixed rows rise, the board settles, the first cover shows, play.</summary>
    public IEnumerator<Wait> StartToturialHurdleUpdate()
    {
        Level.MakeTutorialBlock();
        Tutorial_Flag = true;
        Tutorial.Restart();
        yield return Wait.For(Play(Board.TutorialStart()));
        ShowTutorialCover(0);
        LightTutorialBar(Tutorial.LitCell);
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
    }

    /// <summary>One tutorial row rises: as a generated row, but the queue gets the next tutorial row.</summary>
    public IEnumerator<Wait> TutorialHurdleUpdate() => Play(TutorialRise());

    private IEnumerable<SlideStep> TutorialRise()
    {
        Board.Rise(tutorial: true);
        yield return new SlideStep(SlideStepKind.Rose);
    }

    /// <summary>The start of a tutorial turn: the covers fade away.</summary>
    private void TutorialTurnStart()
    {
        Tutorial.BeginTurn(ComboCounter);
        foreach (var cover in UI_Tutorial_Cover)
        {
            cover.DOFadeGroup(0f, 0.2f);
        }
    }

    /// <summary>The end of a tutorial turn: the next bar lights up and the next cover shows, or the tutorial ends.</summary>
    private void TutorialEndOfTurn()
    {
        if (!Tutorial.EndTurn(ComboCounter))
        {
            LightTutorialBar(Tutorial.LitCell);
            ShowTutorialCover(Tutorial_Turn_Counter);
            return;
        }
        var rows = TutorialRowsDeleted.ToArray();
        ReSetGame(true);
        TutorialDone?.Invoke(rows);
    }

    private void ShowTutorialCover(int k)
    {
        if (k < 0 || k >= UI_Tutorial_Cover.Count)
        {
            return;
        }
        var cover = UI_Tutorial_Cover[k];
        Engine.Tweens.KillTarget(cover);
        cover.Alpha = 0f;
        cover.SetActive(true);
        cover.DOFadeGroup(1f, 0.5f);
    }

    /// <summary>Lights the bar on cell (x, y) and no other; nothing lights when the cell is empty.</summary>
    private void LightTutorialBar((int X, int Y) cell)
    {
        var lit = BarAt(cell.X, cell.Y);
        foreach (var bar in BarsOnBoard())
        {
            if (!ReferenceEquals(bar, lit))
            {
                bar.Tuto_light?.SetActive(false);
            }
        }
        lit?.Tuto_light?.SetActive(true);
    }

    /// <summary>The bar the tutorial asks to move now, if one is lit.</summary>
    public Tetromino? TutorialLitBar()
    {
        // The first lit bar in board order (rows bottom up, each left to right), found without a list:
        // the bot asks every frame of a tutorial turn.
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                if (Tetromino.OfCell(grid[x, y]) is { Tuto_light: { ActiveSelf: true } } bar)
                {
                    return bar;
                }
            }
        }
        return null;
    }
}
