using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>Shared pieces of the classic screens: icon buttons with captions, panels, count-ups and the pulse.</summary>
public static class ClassicUi
{
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    public static readonly Color TextGold = Color.FromHex("#FFD45A");
    public static readonly Color TextDark = Color.FromHex("#3B2A5C");
    public static readonly Color Outline = Color.FromHex("#2A1B47");
    public static readonly Color Dim = new(0.05f, 0.03f, 0.12f, 0.72f);

    /// <summary>A round icon button with a small caption under it.</summary>
    public static UiButton IconButton(Node parent, string name, string icon, Vector2 position, string caption, Action onClick, float size = 110f) =>
        ScreenBuilder.Build(parent, IconButtonPart(name, icon, position, caption, onClick, size)).Button(name);

    /// <summary>The declared form of <see cref="IconButton"/>.</summary>
    public static UiPart IconButtonPart(string name, string icon, Vector2 at, string caption, Action onClick, float size = 110f)
    {
        var button = new Button(name, ClassicArt.Icon(icon), new Vector2(size, size), at) { OnClick = onClick };
        return caption.Length > 0
            ? button.Has(new Label("Caption", caption, 24f, TextLight, new Vector2(0f, -size / 2f - 20f)) { Outline = Outline })
            : button;
    }

    /// <summary>Writes <paramref name="value"/> in decimal into the text of <paramref name="node"/>.</summary>
    public static void ShowNumber(Node node, int value) => Ui.Ui.SetText(node, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Node Text(Node parent, string name, string text, float size, Color color, Vector2 position) =>
        ScreenBuilder.Build(parent, TextPart(name, text, size, color, position))[name];

    /// <summary>The declared form of <see cref="Text"/>: a label outlined in the screens' dark purple.</summary>
    public static Label TextPart(string name, string text, float size, Color color, Vector2 at = default) =>
        new(name, text, size, color, at) { Outline = Outline };

    /// <summary>Scales up by 0.1 over 0.2 s and back; <paramref name="onDone"/> runs when it is back.</summary>
    public static Tween Pulse(Node node, Action? onDone = null)
    {
        node.Engine!.Tweens.Kill(node);
        var rest = node.LocalScale;
        var t = node.DOScale(rest + new Vector3(0.1f, 0.1f, 0f), 0.2f).SetLoops(2, LoopType.Yoyo).SetId(node);
        if (onDone is not null)
        {
            t.OnComplete(onDone);
        }
        return t;
    }

    /// <summary>Counts a shown number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween CountTo(Node owner, object id, int from, int to, float seconds, Action<int> show)
    {
        var tweens = owner.Engine!.Tweens;
        tweens.Kill(id);
        return tweens.Float(from, to, seconds, v => show((int)MathF.Round(v))).SetEase(Ease.OutQuad).SetId(id).SetTarget(owner);
    }
}
