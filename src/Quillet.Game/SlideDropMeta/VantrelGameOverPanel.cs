/*
 * Shows the end-of-game result by switching its own node on and popping the box in; visibility and
 * texts are independent, so showing the screen writes no scores and the caller sets them
 * separately.
 */
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>The game-over screen of the slide-drop scene: score, best score, play again and home.</summary>
public sealed class VantrelGameOverPanel : Behaviour
{
    public Node? ScoreText;
    public Node? BestText;
    public Node? Box;
    public Node? NewBest;

    /// <summary>Shows or hides the screen; <paramref name="isBestScore"/> shows the new-best ribbon.</summary>
    public void SetActive(bool show, bool isBestScore)
    {
        // Runs before the hide branch, so a hiding call sets the ribbon too.
        NewBest?.SetActive(isBestScore);
        if (!show)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        // Without an engine the box keeps its scale, instead of being set to zero with no tween to
        // grow it back.
        if (Box is not null && Node.Engine is not null)
        {
            Box.LocalScale = new System.Numerics.Vector3(0f, 0f, 1f);
            Box.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    public void SetScores(int score, int best)
    {
        SetScore(score);
        SetBest(best);
    }

    public void SetScore(int score)
    {
        if (ScoreText is not null)
        {
            UiKit.SetText(ScoreText, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void SetBest(int best)
    {
        if (BestText is not null)
        {
            UiKit.SetText(BestText, best.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Already true while the box is still growing, since the node is switched on before the tween
    /// starts.
    /// </summary>
    public bool IsShowing => Node.ActiveSelf;
}
