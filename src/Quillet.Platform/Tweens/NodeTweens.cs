using System.Numerics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Platform.Tweens;

/// <summary>
/// Tweens of node properties, run by the node's engine (<c>node.Engine.Tweens</c>) with the node as
/// target, so destroying the node kills them. The node must be attached to an engine. Durations are in
/// seconds; rotations in degrees counter-clockwise, tweened straight from the start angle to the end
/// angle (no wrapping to the short way round).
/// </summary>
public static class NodeTweens
{
    private static TweenManager Tweens(Node node) =>
        (node ?? throw new ArgumentNullException(nameof(node))).Engine?.Tweens
        ?? throw new InvalidOperationException($"node '{node.Name}' is not attached to an engine, so nothing can tween it");

    private static Tween On(Node node, Tween tween) => tween.SetTarget(node);

    private static Tween Float(Node node, NodeFloat property, float to, float duration) =>
        Tweens(node).AddNode(new NodeFloatTweener(node, property, to, duration));

    private static Tween Vector(Node node, NodeVector property, Vector3 to, float duration) =>
        Tweens(node).AddNode(new NodeVector3Tweener(node, property, to, duration));

    // ---- position ----

    /// <summary>Moves the node's world position.</summary>
    public static Tween DOMove(this Node node, Vector3 to, float duration) => Vector(node, NodeVector.Position, to, duration);

    public static Tween DOMoveX(this Node node, float to, float duration) => Float(node, NodeFloat.X, to, duration);

    public static Tween DOMoveY(this Node node, float to, float duration) => Float(node, NodeFloat.Y, to, duration);

    public static Tween DOMoveZ(this Node node, float to, float duration) => Float(node, NodeFloat.Z, to, duration);

    public static Tween DOLocalMove(this Node node, Vector3 to, float duration) => Vector(node, NodeVector.LocalPosition, to, duration);

    public static Tween DOLocalMoveX(this Node node, float to, float duration) => Float(node, NodeFloat.LocalX, to, duration);

    public static Tween DOLocalMoveY(this Node node, float to, float duration) => Float(node, NodeFloat.LocalY, to, duration);

    public static Tween DOLocalMoveZ(this Node node, float to, float duration) => Float(node, NodeFloat.LocalZ, to, duration);

    /// <summary>Moves the local position by <paramref name="by"/>, adding only its own change each frame, so
    /// several such moves (and other changes) add up instead of fighting.</summary>
    public static Tween DOBlendableMoveBy(this Node node, Vector3 by, float duration) =>
        On(node, Tweens(node).BlendableMove(() => node.LocalPosition, v => node.LocalPosition = v, by, duration));

    // ---- scale and rotation ----

    public static Tween DOScale(this Node node, Vector3 to, float duration) => Vector(node, NodeVector.Scale, to, duration);

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween DOScale(this Node node, float to, float duration) => node.DOScale(new Vector3(to), duration);

    public static Tween DOScaleX(this Node node, float to, float duration) => Float(node, NodeFloat.ScaleX, to, duration);

    public static Tween DOScaleY(this Node node, float to, float duration) => Float(node, NodeFloat.ScaleY, to, duration);

    /// <summary>Turns the node's world rotation to <paramref name="degrees"/>.</summary>
    public static Tween DORotate(this Node node, float degrees, float duration) => Float(node, NodeFloat.Rotation, degrees, duration);

    public static Tween DOLocalRotate(this Node node, float degrees, float duration) => Float(node, NodeFloat.LocalRotation, degrees, duration);

    // ---- colour ----

    /// <summary>Fades the node's own picture: the alpha of its <see cref="Node.Tint"/>.</summary>
    public static Tween DOFade(this Node node, float alpha, float duration) => Float(node, NodeFloat.TintAlpha, alpha, duration);

    /// <summary>Fades the node and everything under it: its group <see cref="Node.Alpha"/>.</summary>
    public static Tween DOFadeGroup(this Node node, float alpha, float duration) => Float(node, NodeFloat.GroupAlpha, alpha, duration);

    /// <summary>Tweens the whole <see cref="Node.Tint"/>, alpha included.</summary>
    public static Tween DOColor(this Node node, Color to, float duration) => Tweens(node).AddNode(new NodeTintTweener(node, to, duration));

    /// <summary>Tweens the fill of the node's <see cref="SpriteVisual"/>.</summary>
    public static Tween DOFillAmount(this Node node, float to, float duration)
    {
        var sprite = node.Visual as SpriteVisual
            ?? throw new InvalidOperationException($"node '{node.Name}' has no sprite to fill");
        return On(node, Tweens(node).To(() => sprite.FillAmount, f => sprite.FillAmount = f, to, duration));
    }

    /// <summary>Tweens the colour of the node's <see cref="TextVisual"/>.</summary>
    public static Tween DOTextColor(this Node node, Color to, float duration)
    {
        var text = node.Visual as TextVisual
            ?? throw new InvalidOperationException($"node '{node.Name}' has no text");
        return On(node, Tweens(node).To(() => text.Color, c => text.Color = c, to, duration));
    }

    // ---- shakes and punches ----

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and puts it back exactly there
    /// at the end. <paramref name="vibrato"/> is vibrations per second, <paramref name="randomness"/>
    /// (0–180 degrees) how far each swing may turn away from straight back, <paramref name="fadeOut"/>
    /// shrinks the swings to nothing, <paramref name="snapping"/> rounds to whole units. The random draws
    /// come from the engine's random source when the shake starts.
    /// </summary>
    public static Tween DOShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        Shake(node, () => node.LocalPosition, v => node.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut, oneAxis: false);

    /// <summary>Shakes the local position on x and y with the same strength.</summary>
    public static Tween DOShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        node.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees either way.</summary>
    public static Tween DOShakeRotation(this Node node, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true) =>
        Shake(node, () => new Vector3(node.LocalRotation, 0f, 0f), v => node.LocalRotation = v.X, duration, new Vector3(strength, 0f, 0f),
            vibrato, randomness, snapping: false, fadeOut, oneAxis: true);

    /// <summary>Shakes the local scale (x and y) around its start value.</summary>
    public static Tween DOShakeScale(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true) =>
        Shake(node, () => node.LocalScale, v => node.LocalScale = v, duration, strength, vibrato, randomness, snapping: false, fadeOut, oneAxis: false);

    public static Tween DOShakeScale(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true) =>
        node.DOShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// Punches the local scale towards start + <paramref name="punch"/> and lets it swing back and forth
    /// (<paramref name="elasticity"/> 0–1: how far past the start it swings back), ending exactly at the start.
    /// </summary>
    public static Tween DOPunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity, snapping: false);

    public static Tween DOPunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f,
        bool snapping = false) =>
        Punch(node, () => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity, snapping);

    public static Tween DOPunchRotation(this Node node, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => new Vector3(node.LocalRotation, 0f, 0f), v => node.LocalRotation = v.X, new Vector3(punch, 0f, 0f),
            duration, vibrato, elasticity, snapping: false);

    private static Tween Shake(Node node, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, bool oneAxis)
    {
        var tweens = Tweens(node);
        return On(node, tweens.Shake(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut,
            punch: false, elasticity: 0f, oneAxis, () => node.Engine?.Random ?? Unattached())));
    }

    private static Tween Punch(Node node, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato,
        float elasticity, bool snapping)
    {
        var tweens = Tweens(node);
        return On(node, tweens.Shake(new ShakeTweener(getter, setter, duration, punch, vibrato, 0f, snapping, fadeOut: true,
            punch: true, elasticity, oneAxis: false, Unattached)));
    }

    // A shake that starts after its node left the engine draws from a source of its own (a punch draws nothing).
    private static SeededRandom Unattached() => new(0);
}
