using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

// The board's part in a continue: it dims while the offer stands, and a watched advertisement
// brings the colours back, shakes the filled cells of the square and empties them.
public sealed partial class Cells
{
    /// <summary>Seconds from the colours coming back to the shake of the square.</summary>
    public const float SaveMeShakeWait = 1.5f;

    public const float SaveMeShakeSeconds = 1.5f;

    private int _saveMePending;

    /// <summary>Filled cells of the square still shaking.</summary>
    public int SaveMePending => _saveMePending;

    /// <summary>Every filled cell fades to half-transparent white, each over its own 0.25 … 1.75 s.</summary>
    public void SaveMeEffect()
    {
        var random = Engine.Random;
        ForEachFilled(cell =>
        {
            Engine.Tweens.Kill(cell);
            cell.node.DOColor(Color.White.WithAlpha(0.5f), random.Range(0.25f, 1.75f)).SetEase(Ease.Linear).SetId(cell);
        });
    }

    /// <summary>
    /// The continue's reward on the square whose bottom-left cell is (x, y): the colours come back
    /// (each over 0.25 … 1.25 s); after 1.5 s the square's filled cells shake; when the last shake
    /// ends the square is emptied through the ordinary clearing of a cell (so whatever stands on a
    /// cell goes off as it does in a cleared line) and <paramref name="onCleared"/> runs. A square with
    /// nothing in it completes at once.
    /// </summary>
    public void EatCellsSaveMe(int x, int y, Action onCleared)
    {
        var random = Engine.Random;
        ForEachFilled(cell =>
        {
            Engine.Tweens.Kill(cell);
            cell.node.DOColor(Color.White, random.Range(0.25f, 1.25f)).SetEase(Ease.Linear).SetId(cell);
        });
        Engine.Tweens.DelayedCall(SaveMeShakeWait, () => ShakeSquare(x, y, onCleared)).SetTarget(Node);
    }

    private void ShakeSquare(int x, int y, Action onCleared)
    {
        var random = Engine.Random;
        _saveMePending = 0;
        var shaking = new List<Cell>();
        for (int i = x; i < Math.Min(N, x + 5); i++)
        {
            for (int j = y; j < Math.Min(N, y + 5); j++)
            {
                if (cells[i, j].status != 0)
                {
                    shaking.Add(cells[i, j]);
                }
            }
        }
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.PauseTime(false);
        }
        if (shaking.Count == 0)
        {
            onCleared();
            return;
        }
        _saveMePending = shaking.Count;
        foreach (var cell in shaking)
        {
            var node = cell.node;
            node.DOShakeRotation(SaveMeShakeSeconds, 10f, 10, 90f, fadeOut: true)
                .SetDelay(random.Range(0.1f, 0.3f))
                .SetTarget(Node)
                .OnComplete(() =>
                {
                    node.LocalRotation = 0f;
                    if (--_saveMePending == 0)
                    {
                        EmptySquare(x, y);
                        onCleared();
                    }
                });
        }
    }

    private void EmptySquare(int x, int y)
    {
        Services.PlaySound("erase", 0.6f);
        for (int i = x; i < Math.Min(N, x + 5); i++)
        {
            for (int j = y; j < Math.Min(N, y + 5); j++)
            {
                EatCells(i, j);
            }
        }
    }

    private void ForEachFilled(Action<Cell> action)
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                if (cells[i, j].status != 0)
                {
                    action(cells[i, j]);
                }
            }
        }
    }
}
