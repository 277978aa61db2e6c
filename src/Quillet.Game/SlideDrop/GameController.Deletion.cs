using System.Numerics;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    /// <summary>
    /// Deletes every full row: bombs blast their neighbours in a chain, stone bars crack instead of
    /// going, every bar is paid its width (times the combo from two rows on), and the score counts up.
    /// A bar in a full row that a blast also reaches is listed, handled and paid twice.
    /// </summary>
    public IEnumerator<Wait> DeleteRow()
    {
        // The bars of the full rows, then (after the wait) those the blasts reach: one list from the pool.
        var all = RentBarList();
        for (int y = 0; y < gridHeight; y++)
        {
            if (!IsFullRowAt(y))
            {
                continue;
            }
            Delete_Line_Counter++;
            ComboCounter++;
            for (int x = 0; x < gridWidth; x++)
            {
                var bar = Tetromino.OfCell(grid[x, y]);
                if (bar is null)
                {
                    continue;
                }
                if (!all.Contains(bar))
                {
                    all.Add(bar);
                }
                if (bar.bomb_block && !DeleteBombBlock.Contains(bar))
                {
                    DeleteBombBlock.Add(bar);
                }
            }
        }
        if (DeleteBombBlock.Count > 0)
        {
            BombBlockFinder();
        }
        if (DeleteBombBlockAll.Count > 0)
        {
            foreach (var bar in DeleteBombBlockAll)
            {
                bar.BombEffect?.SetActive(false);
                if (Shows)
                {
                    bar.EnableEfxElectro(0.7f);
                }
            }
            yield return Wait.Seconds(0.8f);
        }
        else
        {
            yield return Wait.NextFrame;
        }
        all.AddRange(DeleteBombBlockAll);
        if (all.Count == 0)
        {
            yield return Wait.NextFrame;
        }
        else
        {
            if (DeleteBombBlockAll.Count >= 2)
            {
                Sfx.GameSound(Engine.Random.Range(1, 3));
            }
            bool stoneHit = false;
            int points = 0;
            foreach (var bar in all)
            {
                if (bar.IsGone)
                {
                    continue;
                }
                if (bar.hard_block && bar.hard_block_break_counter >= 1)
                {
                    stoneHit = true;
                    if (Shows)
                    {
                        bar.PlayAnimationHardBlock();
                    }
                    bar.FaceSprite = Level.Hard_image_second[bar.block_type - 1];
                    bar.hard_block_break_counter--;
                    continue;
                }
                Unregister(bar);
                bar.DeleteBlockEffect(28, 27);
                BarRemoved?.Invoke(bar);
                points += ComboCounter < 2 ? bar.block_type : ComboCounter * bar.block_type;
            }
            if (Instant)
            {
                // No frames pass, so the removal effect never ends: the bars leave at once, after the pass.
                foreach (var bar in all)
                {
                    if (bar.IsRemoving)
                    {
                        bar.Recycle();
                    }
                }
            }
            if (stoneHit)
            {
                Sfx.GameSound(5);
            }
            if (ComboCounter > 1)
            {
                ComboAction(ComboCounter);
            }
            Sfx.GameSound(Engine.Random.Range(1, 3));
            if (points > 0)
            {
                ScoreAction(points);
                ScoreCountTo(points);
            }
            yield return Wait.Seconds(0.3f);
        }
        DeleteBombBlock.Clear();
        DeleteBombBlockAll.Clear();
        ReturnBarList(all);
    }

    // Lists of bars lent to deletion passes, so that a turn makes none once warm. A pass that is
    // stopped half-way keeps its list, and the pool simply makes another the next time.
    private readonly Stack<List<Tetromino>> _barLists = new();

    private List<Tetromino> RentBarList() => _barLists.Count > 0 ? _barLists.Pop() : new List<Tetromino>(16);

    private void ReturnBarList(List<Tetromino> list)
    {
        list.Clear();
        _barLists.Push(list);
    }

    private readonly List<Tetromino> _newBombs = new(4);

    /// <summary>The blast search: bombs take every bar touching one of their cells; bombs reached blast in turn.</summary>
    public void BombBlockFinder()
    {
        var newBombs = _newBombs;
        while (DeleteBombBlock.Count > 0)
        {
            newBombs.Clear();
            foreach (var b in DeleteBombBlock)
            {
                if (!DeleteBombBlockAll.Contains(b))
                {
                    DeleteBombBlockAll.Add(b);
                    if (b.bomb_block)
                    {
                        newBombs.Add(b);
                    }
                }
            }
            DeleteBombBlock.Clear();
            foreach (var bomb in newBombs)
            {
                foreach (var cell in bomb.blocks)
                {
                    var (x, y) = Cell(cell);
                    if (y < gridHeight - 1)
                    {
                        Blast(x, y + 1);
                    }
                    if (y > 0)
                    {
                        Blast(x, y - 1);
                    }
                    if (x > 0)
                    {
                        Blast(x - 1, y);
                    }
                    if (x < gridWidth - 1)
                    {
                        Blast(x + 1, y);
                    }
                }
            }
        }
    }

    private void Blast(int x, int y)
    {
        if (!InGrid(x, y))
        {
            return;
        }
        var n = Tetromino.OfCell(grid[x, y]);
        if (n is null || DeleteBombBlockAll.Contains(n))
        {
            return;
        }
        if (n.bomb_block)
        {
            if (!DeleteBombBlock.Contains(n))
            {
                DeleteBombBlock.Add(n);
            }
        }
        else
        {
            DeleteBombBlockAll.Add(n);
        }
    }

    /// <summary>Stops a pop-up's running animation: its tweens carry the ids prefix1 … prefix5.</summary>
    private void KillPopTweens(string[] ids)
    {
        foreach (var id in ids)
        {
            Engine.Tweens.Kill(id);
        }
    }

    private static readonly string[] ComboTweenIds = ["Combo1", "Combo2", "Combo3", "Combo4", "Combo5"];
    private static readonly string[] ScoreTweenIds = ["SCORE1", "SCORE2", "SCORE3", "SCORE4", "SCORE5"];

    // The pop-ups hide themselves when their fade ends; one callback per pop-up node, made once.
    private Node? _comboHidden, _scoreHidden;
    private Action? _hideCombo, _hideScore;

    private Action HideOnEnd(Node node, ref Node? made, ref Action? hide)
    {
        if (hide is null || !ReferenceEquals(made, node))
        {
            made = node;
            hide = () => node.SetActive(false);
        }
        return hide;
    }

    /// <summary>The combo pop-up for the current combo.</summary>
    public void ComboAction(int count)
    {
        _ = count;
        Sfx.ComboSound(ComboCounter - 2);
        if (!Shows || UI_ComboBox is null)
        {
            return;
        }
        KillPopTweens(ComboTweenIds);
        var box = UI_ComboBox;
        box.SetActive(false);
        if (ComboCounter < 12 && TextEffectCombo?.Visual is SpriteVisual sprite && ComboCounter - 2 < TextEffect_image.Count)
        {
            sprite.Name = TextEffect_image[ComboCounter - 2];
        }
        box.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        box.SetActive(true);
        box.DOFadeGroup(1f, 0.3f).SetId("Combo2");
        box.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetId("Combo3");
        box.DOScale(0.2f, 0.3f).SetEase(Ease.InBack).SetDelay(0.7f).SetId("Combo4");
        box.DOFadeGroup(0f, 0.3f).SetDelay(0.7f).SetId("Combo5").OnComplete(HideOnEnd(box, ref _comboHidden, ref _hideCombo));
    }

    /// <summary>The points pop-up for <paramref name="count"/> points.</summary>
    public void ScoreAction(int count)
    {
        if (!Shows || UI_Score is null)
        {
            return;
        }
        KillPopTweens(ScoreTweenIds);
        var pop = UI_Score;
        pop.SetActive(false);
        var label = pop.Find("Text") ?? pop;
        if (label.Visual is TextVisual text)
        {
            text.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        pop.LocalScale = new Vector3(2f, 2f, 1f);
        pop.SetActive(true);
        pop.DOFadeGroup(1f, 0.3f).SetId("SCORE2");
        pop.DOScale(1f, 0.5f).SetEase(Ease.OutCubic).SetId("SCORE3");
        pop.DOScale(0.2f, 0.3f).SetEase(Ease.InBack).SetDelay(0.7f).SetId("SCORE4");
        pop.DOFadeGroup(0f, 0.3f).SetDelay(0.7f).SetId("SCORE5").OnComplete(HideOnEnd(pop, ref _scoreHidden, ref _hideScore));
    }

    /// <summary>Starts a count-up that credits <paramref name="target"/> points when it ends.</summary>
    public void ScoreCountTo(int target)
    {
        if (Instant)
        {
            Credit(target);
            return;
        }
        StartCoroutine(CountTo(target));
    }

    private IEnumerator<Wait> CountTo(int target)
    {
        const float duration = 0.3f;
        int start = CurrentScore;
        int end = start + target;
        float timer = 0f;
        while (timer < duration)
        {
            int shown = (int)(start + (end - start) * (timer / duration));
            ShowText(UI_CurrentScore, shown);
            if (BestScore <= shown)
            {
                ShowText(UI_BestScore, shown);
            }
            yield return Wait.NextFrame;
            timer += Engine.Clock.DeltaTime;
        }
        Credit(target);
    }

    private void Credit(int target)
    {
        CurrentScore += target;
        if (BestScore <= CurrentScore)
        {
            BestScore = CurrentScore;
            ShowText(UI_BestScore, BestScore);
            if (Daily is { } daily)
            {
                daily.Raise(CurrentScore);
            }
            else if (!Tutorial_Flag)
            {
                Entity.SetBestScore(CurrentScore);
            }
        }
        ShowText(UI_CurrentScore, CurrentScore);
    }
}
