using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>The floating points of a clearing, one label per piece colour, and the praise picture for two or more lines.</summary>
public sealed class ScoreAndEffect : Behaviour
{
    /// <summary>Text colours of the labels, by piece colour.</summary>
    public static readonly Color[] LabelColours =
    [
        Color.FromHex("#7FE3FF"), Color.FromHex("#8CF27A"), Color.FromHex("#FF9FD8"),
        Color.FromHex("#FF7A7A"), Color.FromHex("#C9A2FF"), Color.FromHex("#FFC061"),
    ];

    public readonly List<Node> scores = new();
    public readonly List<TextVisual> txtScores = new();
    public Node effect { get; private set; } = null!;
    public SpriteVisual sprEffect { get; private set; } = null!;

    /// <summary>Praise pictures for 2, 3, 4, 5 and 6 lines.</summary>
    public readonly string[] effects = [ClassicArt.Praise(2), ClassicArt.Praise(3), ClassicArt.Praise(4), ClassicArt.Praise(5), ClassicArt.Praise(6)];

    public static ScoreAndEffect Create(Node parent)
    {
        var node = new Node("ScoreAndEffect") { Order = 8 };
        parent.AddChild(node);
        var s = new ScoreAndEffect();
        for (int c = 0; c < ClassicArt.ColourCount; c++)
        {
            var text = new TextVisual("0", 0.75f, LabelColours[c]) { Outline = Color.FromHex("#231640") };
            var label = new Node("Score_" + c) { Visual = text, LocalScale = Vector3.Zero };
            node.AddChild(label);
            label.SetActive(false);
            s.scores.Add(label);
            s.txtScores.Add(text);
        }
        s.sprEffect = new SpriteVisual(ClassicArt.Praise(2), ClassicArt.PraiseSize);
        s.effect = new Node("Effect") { Visual = s.sprEffect, LocalScale = Vector3.Zero, Order = 1 };
        node.AddChild(s.effect);
        s.effect.SetActive(false);
        node.AddBehaviour(s);
        return s;
    }

    /// <summary>Shows <paramref name="score"/> at <paramref name="po"/> in the colour of the piece, and the praise for 2+ lines.</summary>
    public void SetActive(int row, int typeBlockID, Vector3 po, int score)
    {
        int c = Math.Clamp(typeBlockID, 0, scores.Count - 1);
        var label = scores[c];
        txtScores[c].Text = score.ToString(CultureInfo.InvariantCulture);
        var tweens = Engine.Tweens;
        tweens.Kill(label);
        if (row <= 1)
        {
            label.Position = po + new Vector3(0f, 0.1f, 0f);
            Pop(label, 0f, 1.2f);
            return;
        }
        float b = row == 2 ? 2.52f : row == 3 ? 2.4f : 1.9f;
        var at = new Vector3(Math.Clamp(po.X, -b, b), po.Y, po.Z);
        tweens.Kill(effect);
        effect.Position = at + new Vector3(0f, 0.6f, 0f);
        sprEffect.Name = effects[Math.Clamp(row - 2, 0, effects.Length - 1)];
        Pop(effect, 0f, 1.2f);
        label.Position = at;
        Pop(label, 0.4f, 1.6f);
    }

    // Shown at once; grows to 1 over 1 s from delay (out-bounce), then shrinks away at hideAt.
    private void Pop(Node node, float delay, float hideAt)
    {
        var tweens = Engine.Tweens;
        node.LocalScale = Vector3.Zero;
        node.SetActive(true);
        node.DOScale(1f, 1f).SetDelay(delay).SetEase(Ease.OutBounce).SetId(node);
        tweens.DelayedCall(hideAt, () =>
        {
            node.LocalScale = Vector3.Zero;
            node.SetActive(false);
        }).SetId(node).SetTarget(node);
    }
}
