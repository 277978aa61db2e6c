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
        var rowBars = new List<Tetromino>(16);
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
                if (!rowBars.Contains(bar))
                {
                    rowBars.Add(bar);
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
        var all = new List<Tetromino>(rowBars.Count + DeleteBombBlockAll.Count);
        all.AddRange(rowBars);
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
    }

    /// <summary>The blast search: bombs take every bar touching one of their cells; bombs reached blast in turn.</summary>
    public void BombBlockFinder()
    {
        var newBombs = new List<Tetromino>(4);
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
    private void KillPopTweens(string prefix)
    {
        for (int i = 1; i <= 5; i++)
        {
            Engine.Tweens.Kill(prefix + i);
        }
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
        KillPopTweens("Combo");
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
        box.DOFadeGroup(0f, 0.3f).SetDelay(0.7f).SetId("Combo5").OnComplete(() => box.SetActive(false));
    }

    /// <summary>The points pop-up for <paramref name="count"/> points.</summary>
    public void ScoreAction(int count)
    {
        if (!Shows || UI_Score is null)
        {
            return;
        }
        KillPopTweens("SCORE");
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
        pop.DOFadeGroup(0f, 0.3f).SetDelay(0.7f).SetId("SCORE5").OnComplete(() => pop.SetActive(false));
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
