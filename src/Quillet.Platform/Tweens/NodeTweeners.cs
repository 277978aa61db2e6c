/*
 * Drives a node's position, scale, rotation, tint or alpha from the value it has at capture to a
 * fixed end value. NodeTweens builds these tweeners and hands them to the engine's tween manager.
 * CaptureStart has to run before Apply, since each Apply works out its value afresh from the
 * captured start and the eased progress, so rounding does not build up from frame to frame. The
 * float and vector tweeners pick the node property by an enum, while the tint tweener writes one
 * property directly.
 */
using System.Numerics;
using Quillet.Platform.Nodes;

namespace Quillet.Platform.Tweens;

/// <summary>Node properties with a tweener of their own (no delegates on the per-frame path).</summary>
internal enum NodeFloat
{
    X,
    Y,
    Z,
    LocalX,
    LocalY,
    LocalZ,
    /// <summary>
    /// Both scale members act on LocalScale, although the names do not say local.
    /// </summary>
    ScaleX,
    ScaleY,
    Rotation,
    LocalRotation,
    TintAlpha,
    /// <summary>
    /// Handled by the default arms of Get and Set, so a new member without an arm in both would
    /// tween Alpha instead.
    /// </summary>
    GroupAlpha,
}

internal enum NodeVector
{
    Position,
    LocalPosition,
    Scale,
}

internal sealed class NodeFloatTweener : Tween
{
    private readonly Node _node;
    private readonly NodeFloat _property;
    private readonly float _end;
    private float _start;

    public NodeFloatTweener(Node node, NodeFloat property, float end, float duration)
    {
        _node = node;
        _property = property;
        _end = end;
        DurationSeconds = ValueTweener<float>.SafeDuration(duration);
        // The NodeTweens helpers for these tweeners do not call SetTarget, so the link that lets
        // the node's destruction kill the tween is made here.
        Target = node;
    }

    internal override void CaptureStart() => _start = Get();

    internal override void Apply(float eased, int loop, float t)
    {
        if (_node.IsDestroyed)
        {
            return;
        }
        float change = _end - _start;
        // Eased progress may leave 0..1 with back and elastic eases, and the value follows it:
        // from 2 to 5, an eased 1.1 gives 5.3.
        float value = _start + change * eased;
        // Loops count from 0, so the first adds nothing. From 2 to 5 in loop 2 at eased 0.5, the
        // value is 3.5 + 3 × 2 = 9.5.
        if (Loop == LoopType.Incremental && loop > 0)
        {
            value += change * loop;
        }
        Set(value);
    }

    private float Get()
    {
        var n = _node;
        return _property switch
        {
            NodeFloat.X => n.Position.X,
            NodeFloat.Y => n.Position.Y,
            NodeFloat.Z => n.Position.Z,
            NodeFloat.LocalX => n.LocalPosition.X,
            NodeFloat.LocalY => n.LocalPosition.Y,
            NodeFloat.LocalZ => n.LocalPosition.Z,
            NodeFloat.ScaleX => n.LocalScale.X,
            NodeFloat.ScaleY => n.LocalScale.Y,
            NodeFloat.Rotation => n.Rotation,
            NodeFloat.LocalRotation => n.LocalRotation,
            NodeFloat.TintAlpha => n.Tint.A,
            _ => n.Alpha,
        };
    }

    /// <summary>
    /// Must write the same member that Get reads for each property, or the tween would start from
    /// an unrelated value.
    /// </summary>
    private void Set(float v)
    {
        var n = _node;
        switch (_property)
        {
            case NodeFloat.X:
                // Rereads the current position and replaces one axis, so tweens of the other axes
                // can run at the same time.
                n.Position = n.Position with { X = v };
                break;
            case NodeFloat.Y:
                n.Position = n.Position with { Y = v };
                break;
            case NodeFloat.Z:
                n.Position = n.Position with { Z = v };
                break;
            case NodeFloat.LocalX:
                n.LocalPosition = n.LocalPosition with { X = v };
                break;
            case NodeFloat.LocalY:
                n.LocalPosition = n.LocalPosition with { Y = v };
                break;
            case NodeFloat.LocalZ:
                n.LocalPosition = n.LocalPosition with { Z = v };
                break;
            case NodeFloat.ScaleX:
                n.LocalScale = n.LocalScale with { X = v };
                break;
            case NodeFloat.ScaleY:
                n.LocalScale = n.LocalScale with { Y = v };
                break;
            case NodeFloat.Rotation:
                n.Rotation = v;
                break;
            case NodeFloat.LocalRotation:
                n.LocalRotation = v;
                break;
            case NodeFloat.TintAlpha:
                n.Tint = n.Tint with { A = v };
                break;
            default:
                n.Alpha = v;
                break;
        }
    }
}

internal sealed class NodeVector3Tweener : Tween
{
    private readonly Node _node;
    private readonly NodeVector _property;
    private readonly Vector3 _end;
    private Vector3 _start;

    public NodeVector3Tweener(Node node, NodeVector property, Vector3 end, float duration)
    {
        _node = node;
        _property = property;
        _end = end;
        DurationSeconds = ValueTweener<float>.SafeDuration(duration);
        Target = node;
    }

    internal override void CaptureStart() => _start = _property switch
    {
        NodeVector.Position => _node.Position,
        NodeVector.LocalPosition => _node.LocalPosition,
        _ => _node.LocalScale,
    };

    internal override void Apply(float eased, int loop, float t)
    {
        var n = _node;
        if (n.IsDestroyed)
        {
            return;
        }
        var change = _end - _start;
        var value = _start + change * eased;
        if (Loop == LoopType.Incremental && loop > 0)
        {
            value += change * loop;
        }
        // Writes all three components, so a single-axis tween of the same property running
        // alongside is overwritten or overwrites, depending on which is applied last.
        switch (_property)
        {
            case NodeVector.Position:
                n.Position = value;
                break;
            case NodeVector.LocalPosition:
                n.LocalPosition = value;
                break;
            default:
                n.LocalScale = value;
                break;
        }
    }
}

internal sealed class NodeTintTweener : Tween
{
    private readonly Node _node;
    private readonly Color _end;
    private Color _start;

    public NodeTintTweener(Node node, Color end, float duration)
    {
        _node = node;
        _end = end;
        DurationSeconds = ValueTweener<float>.SafeDuration(duration);
        Target = node;
    }

    internal override void CaptureStart() => _start = _node.Tint;

    internal override void Apply(float eased, int loop, float t)
    {
        if (_node.IsDestroyed)
        {
            return;
        }
        var value = Color.Lerp(_start, _end, eased);
        if (Loop == LoopType.Incremental && loop > 0)
        {
            // Shifts each channel, alpha included, by its whole change per finished loop: alpha
            // from 0 to 0.25 in loop 2 gains 0.5.
            value = new Color(value.R + (_end.R - _start.R) * loop, value.G + (_end.G - _start.G) * loop,
                value.B + (_end.B - _start.B) * loop, value.A + (_end.A - _start.A) * loop);
        }
        _node.Tint = value;
    }
}
