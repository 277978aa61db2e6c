/*
 * Plays back a deletion pass that the board model has already worked out. ShowDeletion reads
 * Board.Deletion, finds the shown Tetromino of each bar, and turns the pass into blasts, cracks,
 * bursts, sounds and pop-ups with waits between them. Points go from there to ScoreCountTo, whose
 * coroutine runs beside the playback and changes CurrentScore at its end, through Credit. The two
 * pop-ups restart on the same node every time, so their tweens carry fixed ids and can be stopped
 * before the next showing.
 */
using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    /// <summary>
    /// Shows the latest deletion pass: the blasts light up, then the stone bars shake and crack and
    /// the other bars burst, in the order the pass took them; the combo and points pop up and the
    /// score counts up.
    /// </summary>
    private IEnumerator<Wait> ShowDeletion()
    {
        var pass = Board.Deletion;
        if (pass.Blasted.Count > 0)
        {
            foreach (var bar in pass.Blasted)
            {
                if (Tetromino.Of(bar) is { } shown)
                {
                    shown.BombEffect?.SetActive(false);
                    shown.EnableEfxElectro(0.7f);
                }
            }
            yield return Wait.Seconds(0.8f);
        }
        else
        {
            // The coroutine gives up a frame on this path too, so a pass without blasts still
            // never finishes in the frame it started.
            yield return Wait.NextFrame;
        }
        // An empty pass ends here, with no sound, pop-up or score change.
        if (!pass.Any)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        if (pass.Blasted.Count >= 2)
        {
            Sfx.GameSound(Engine.Random.Range(1, 3));
        }
        foreach (var (bar, cracked) in pass.Hits)
        {
            if (Tetromino.Of(bar) is not { } shown)
            {
                continue;
            }
            // A cracked stone bar stays on the board: it is not unregistered and BarRemoved is not
            // raised. Its face changes to the picture for its width, so a bar 3 wide takes element
            // 2 of the list.
            if (cracked)
            {
                shown.PlayAnimationHardBlock();
                shown.FaceSprite = Level.Hard_image_second[bar.Width - 1];
                continue;
            }
            // The bar leaves the controller's records before its burst starts, and listeners hear
            // of it last.
            Unregister(shown);
            shown.DeleteBlockEffect(28, 27);
            BarRemoved?.Invoke(shown);
        }
        if (pass.StoneHit)
        {
            Sfx.GameSound(5);
        }
        if (pass.Combo > 1)
        {
            ComboAction(pass.Combo);
        }
        Sfx.GameSound(Engine.Random.Range(1, 3));
        if (pass.Points > 0)
        {
            ScoreAction(pass.Points);
            ScoreCountTo(pass.Points);
        }
        // As long as the count-up in CountTo, which runs meanwhile as a coroutine of its own.
        yield return Wait.Seconds(0.3f);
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

    /// <summary>
    /// The callback captures its node, so it can be reused only while the same node is passed;
    /// another node gets a new one. The ref parameters let both pop-ups share this method, each
    /// with its own pair of fields.
    /// </summary>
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
        // Sound and picture follow ComboCounter rather than the argument: a counter of 2 gives
        // index 0, 5 gives index 3. The sound plays even when there is no box to show.
        Sfx.ComboSound(ComboCounter - 2);
        if (UI_ComboBox is null)
        {
            return;
        }
        // A closing fade left over from the last combo would otherwise shrink and hide the box
        // just shown again.
        KillPopTweens(ComboTweenIds);
        var box = UI_ComboBox;
        box.SetActive(false);
        // From a counter of 12, or past the end of the list, the sprite keeps the name it had.
        if (ComboCounter < 12 && TextEffectCombo?.Visual is SpriteVisual sprite && ComboCounter - 2 < TextEffect_image.Count)
        {
            sprite.Name = TextEffect_image[ComboCounter - 2];
        }
        box.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        box.SetActive(true);
        box.DOFadeGroup(1f, 0.3f).SetId("Combo2");
        box.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetId("Combo3");
        box.DOScale(0.2f, 0.3f).SetEase(Ease.InBack).SetDelay(0.7f).SetId("Combo4");
        // The box is in by 0.5 s, holds until 0.7 s, then shrinks and fades until 1.0 s, when the
        // callback switches it off.
        box.DOFadeGroup(0f, 0.3f).SetDelay(0.7f).SetId("Combo5").OnComplete(HideOnEnd(box, ref _comboHidden, ref _hideCombo));
    }

    /// <summary>The points pop-up for <paramref name="count"/> points.</summary>
    public void ScoreAction(int count)
    {
        if (UI_Score is null)
        {
            return;
        }
        KillPopTweens(ScoreTweenIds);
        var pop = UI_Score;
        pop.SetActive(false);
        // Without a child named Text, the pop-up node itself is taken as the label.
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
        StartCoroutine(CountTo(target));
    }

    /// <summary>
    /// Moves the labels only; the score itself changes in Credit. From 100 with a target of 60, the
    /// label reads 130 after 0.15 s.
    /// </summary>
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
            // The best label climbs along once the running number reaches BestScore, which itself
            // is raised later, in Credit.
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
        // Adds to the score as it is now instead of writing the end value of the count-up, so
        // points credited in the meantime are kept.
        CurrentScore += target;
        if (BestScore <= CurrentScore)
        {
            BestScore = CurrentScore;
            ShowText(UI_BestScore, BestScore);
            // A daily challenge keeps its best in its own object, and tutorial points are not
            // stored as a best score.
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
