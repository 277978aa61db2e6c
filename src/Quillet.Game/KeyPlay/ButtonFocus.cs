using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.KeyPlay;

/// <summary>
/// The key focus of the screens: the arrows move a ring from button to button (to the nearest one in
/// that direction), Enter or Space taps the button under the ring through the pointer. Only buttons a
/// finger could press count: shown, not dimmed, not shrunk away, and topmost at their centre (so an
/// open popup keeps the focus to itself).
/// </summary>
public sealed class ButtonFocus
{
    /// <summary>Canvas drawing order of the ring (above popups and advertisements).</summary>
    public const int RingOrder = 950;

    private readonly Engine _engine;
    private readonly List<UiButton> _candidates = new(32);
    private UiButton? _focus;
    private Node? _ring;
    private bool _shown;

    public ButtonFocus(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The focused button, when the ring is shown.</summary>
    public UiButton? Focused => _shown && _focus is not null && IsPressable(_focus) ? _focus : null;

    /// <summary>Every button that a finger could press now, in no set order.</summary>
    public IReadOnlyList<UiButton> Pressable()
    {
        _candidates.Clear();
        Collect(_engine.CanvasRoot);
        return _candidates;
    }

    /// <summary>True when some popup or panel covers the canvas point (a finger there would not reach the screen below).</summary>
    public bool Covered(Vector2 canvasPoint) => UiPointer.HitTop(_engine, canvasPoint) is not null;

    public void Hide()
    {
        _shown = false;
        Draw();
    }

    /// <summary>A new screen: no button has the focus, and the ring (which outlives scenes) is put away.</summary>
    public void Clear()
    {
        _focus = null;
        _shown = false;
        if (_ring is { IsDestroyed: false })
        {
            _ring.SetActive(false);
        }
    }

    /// <summary>Arrows move the ring, Confirm taps, Pause asks for the pause popup. Returns the keys the screens still see.</summary>
    public GameKeySet Handle(GameKeySet keys, KeyPointer finger)
    {
        var dir = Direction(keys);
        if (dir != Vector2.Zero)
        {
            Move(dir);
        }
        if (keys.Has(GameKey.Confirm))
        {
            var target = Focused;
            if (target is null)
            {
                Move(Vector2.Zero);
            }
            else
            {
                finger.Tap(Camera2D.CanvasToScreen(Centre(target.Node)));
            }
        }
        Draw();
        return keys;
    }

    /// <summary>Shows the ring on the nearest pressable button in a direction (none: the first one from the top left).</summary>
    public void Move(Vector2 dir)
    {
        var all = Pressable();
        if (all.Count == 0)
        {
            _focus = null;
            Draw();
            return;
        }
        var current = _focus is not null && IsPressable(_focus) ? _focus : null;
        if (current is null || !_shown)
        {
            _focus = current ?? FirstOf(all);
            _shown = true;
            Draw();
            return;
        }
        var from = Centre(current.Node);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in all)
        {
            if (ReferenceEquals(b, current))
            {
                continue;
            }
            var d = Centre(b.Node) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // straight ahead first; a button well to the side counts as further away
            if (across > along * 3f)
            {
                continue;
            }
            float score = along + across * 0.6f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
        {
            _focus = best;
        }
        _shown = true;
        Draw();
    }

    /// <summary>Puts the ring on a given button.</summary>
    public void FocusOn(UiButton button)
    {
        _focus = button;
        _shown = true;
        Draw();
    }

    /// <summary>The direction of the arrow keys of this frame (canvas, y up), or zero.</summary>
    public static Vector2 Direction(GameKeySet keys)
    {
        if (keys.Has(GameKey.Up))
        {
            return Vector2.UnitY;
        }
        if (keys.Has(GameKey.Down))
        {
            return -Vector2.UnitY;
        }
        if (keys.Has(GameKey.Left))
        {
            return -Vector2.UnitX;
        }
        if (keys.Has(GameKey.Right))
        {
            return Vector2.UnitX;
        }
        return Vector2.Zero;
    }

    private static UiButton FirstOf(IReadOnlyList<UiButton> all)
    {
        UiButton first = all[0];
        foreach (var b in all)
        {
            var p = Centre(b.Node);
            var q = Centre(first.Node);
            if (p.Y > q.Y + 20f || (MathF.Abs(p.Y - q.Y) <= 20f && p.X < q.X))
            {
                first = b;
            }
        }
        return first;
    }

    private static Vector2 Centre(Node node)
    {
        var p = node.Position;
        var offset = node.Collider?.Offset ?? Vector2.Zero;
        return new Vector2(p.X, p.Y) + offset * new Vector2(node.LossyScale.X, node.LossyScale.Y);
    }

    private bool IsPressable(UiButton b)
    {
        var n = b.Node;
        if (n.IsDestroyed || !n.ActiveInHierarchy || !b.Enabled || !b.Interactable || n.Collider is not { Enabled: true })
        {
            return false;
        }
        var s = n.LossyScale;
        if (MathF.Abs(s.X) < 0.5f || MathF.Abs(s.Y) < 0.5f || n.EffectiveAlpha < 0.2f)
        {
            return false; // still growing in, or fading away
        }
        return ReferenceEquals(UiPointer.HitTop(_engine, Centre(n)), n);
    }

    private void Collect(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        if (node.GetBehaviour<UiButton>() is { } b && IsPressable(b))
        {
            _candidates.Add(b);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    // The ring follows its button every frame it is shown (buttons move and pulse).
    internal void Draw()
    {
        var target = Focused;
        if (target is null)
        {
            if (_ring is { IsDestroyed: false })
            {
                _ring.SetActive(false);
            }
            return;
        }
        if (_ring is null || _ring.IsDestroyed)
        {
            _ring = new Node("KeyFocus") { Persistent = true, Order = RingOrder };
            _ring.Visual = new SpriteVisual(KeysArt.FocusRing, new Vector2(100f, 100f));
            _engine.CanvasRoot.AddChild(_ring);
        }
        var n = target.Node;
        var size = (n.Collider?.Size ?? new Vector2(100f, 100f)) * new Vector2(MathF.Abs(n.LossyScale.X), MathF.Abs(n.LossyScale.Y));
        ((SpriteVisual)_ring.Visual!).Size = size + new Vector2(22f, 22f);
        _ring.LocalPosition = new Vector3(Centre(n), 0f);
        _ring.SetActive(true);
    }
}
