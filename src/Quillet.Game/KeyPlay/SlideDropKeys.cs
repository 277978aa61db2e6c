using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.KeyPlay;

/// <summary>
/// The slide-drop board by keys. Up and down move a frame to the nearest bar of the next row that has
/// one, Tab to the next bar of the row; left or right takes the framed bar (the finger presses on its
/// first cell and holds) and slides it a column at a time within its free span (so does Enter, which
/// takes it without sliding); Enter or Space drops it (the finger lets go) and Esc slides it back to
/// where it was before letting go, which is no move. H, B and M press the hammer, bomb and magnet
/// buttons; with an item armed, left and right move the frame within the row and Enter taps the
/// framed bar for the item.
/// </summary>
internal sealed class SlideDropKeys : IKeyBoard
{
    /// <summary>World drawing order of the frame (above the bars).</summary>
    public const int CursorOrder = 400;

    private readonly Engine _engine;
    private Tetromino? _bar;
    private Vector2? _lastAt;
    private bool _shown;
    private bool _pendingTake;
    private Tetromino? _held;
    private Vector2 _heldFrom;
    private int _offset;
    private Node? _cursor;

    public SlideDropKeys(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The bar under the frame, if any (the frame follows its bar as the board moves).</summary>
    public Tetromino? Framed => _bar is { IsGone: false, IsRemoving: false } && _bar.Node.Position.Y >= 0f ? _bar : null;

    public bool HasKeys(ButtonFocus buttons)
    {
        if (_held is not null)
        {
            return true;
        }
        var gc = Controller();
        if (gc is null || gc.CURRENT_STATE is not (GAME_EVENT_TYPE.PLAY or GAME_EVENT_TYPE.WATING))
        {
            return false;
        }
        if (gc.popup_manager is { } pop && (pop.IsShowing(UIPop.PausePopup) || pop.IsShowing(UIPop.ContinuePopup)))
        {
            return false;
        }
        var centre = _engine.Camera.WorldToScreen(new Vector2(3.5f, 4f));
        return !buttons.Covered(Camera2D.ScreenToCanvas(centre));
    }

    public GameKeySet Handle(GameKeySet keys, KeyPointer finger)
    {
        var gc = Controller();
        if (gc is null)
        {
            _held = null;
            return keys;
        }
        if (ItemKey(keys) is { } item)
        {
            if (finger.Buttons.Pressable().FirstOrDefault(b => b.Node.Name.Contains(item, StringComparison.OrdinalIgnoreCase)) is { } button)
            {
                finger.Tap(Camera2D.CanvasToScreen(new Vector2(button.Node.Position.X, button.Node.Position.Y)));
            }
            return keys;
        }
        if (_held is not null)
        {
            return Holding(gc, keys, finger);
        }
        var dir = ButtonFocus.Direction(keys);
        bool armed = gc.UI_Hammer_Item_Btn.enableItem || gc.UI_Bomb_Item_Btn.enableItem;
        if (dir.X != 0f && !armed && _shown && Framed is { } pushed && gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY)
        {
            // left or right on a framed bar takes it and slides it at once
            Take(gc, pushed, finger);
            return Holding(gc, keys, finger);
        }
        if (keys.Has(GameKey.Next))
        {
            dir = Vector2.Zero;
            _pendingTake = false;
            finger.Buttons.Hide();
            NextInRow(gc);
        }
        if (dir != Vector2.Zero)
        {
            _pendingTake = false;
            finger.Buttons.Hide();
            Step(gc, dir);
        }
        if (keys.Has(GameKey.Confirm) && finger.Buttons.Focused is null)
        {
            if (!_shown || Framed is null)
            {
                Step(gc, Vector2.Zero);
            }
            else if (gc.CURRENT_STATE != GAME_EVENT_TYPE.PLAY)
            {
                // the turn is still running: the bar is taken the moment the board is ready
                _pendingTake = true;
            }
            else if (Framed is { } bar)
            {
                Take(gc, bar, finger);
            }
        }
        else if (keys.Has(GameKey.Confirm))
        {
            return finger.Buttons.Handle(keys, finger);
        }
        Draw();
        return keys;
    }

    private void Take(GameController gc, Tetromino bar, KeyPointer finger)
    {
        _pendingTake = false;
        var at = bar.Node.Position;
        var screen = _engine.Camera.WorldToScreen(new Vector2(at.X, at.Y));
        if (gc.UI_Hammer_Item_Btn.enableItem || gc.UI_Bomb_Item_Btn.enableItem)
        {
            // an armed item takes a tap on its target
            finger.Tap(screen);
        }
        else
        {
            _held = bar;
            _heldFrom = new Vector2(at.X, at.Y);
            _offset = 0;
            finger.PressAndHold(screen, 1);
        }
        Draw();
    }

    private GameKeySet Holding(GameController gc, GameKeySet keys, KeyPointer finger)
    {
        if (keys.Has(GameKey.Back))
        {
            var home = _engine.Camera.WorldToScreen(_heldFrom);
            finger.MoveHeld(home);
            finger.Release(home);
            _held = null;
            Draw();
            return keys.Without(GameKey.Back);
        }
        if (keys.Has(GameKey.Confirm))
        {
            finger.Release();
            _held = null;
            Draw();
            return keys;
        }
        int dx = keys.Has(GameKey.Left) ? -1 : keys.Has(GameKey.Right) ? 1 : 0;
        if (dx != 0)
        {
            int start = (int)MathF.Round(_heldFrom.X);
            int min = ReferenceEquals(gc.SelectBlock, _held) ? gc.SelectPointMin : 0;
            int max = ReferenceEquals(gc.SelectBlock, _held) ? gc.SelectPointMax - 1 : GameController.gridWidth - _held!.block_type;
            _offset = Math.Clamp(start + _offset + dx, min, max) - start;
            finger.MoveHeld(_engine.Camera.WorldToScreen(_heldFrom + new Vector2(_offset, 0f)));
        }
        Draw();
        return keys;
    }

    public void Idle(KeyPointer finger)
    {
        if (_pendingTake && _held is null && Controller() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY } ready)
        {
            if (Framed is { } bar && !finger.Busy && ready.popup_manager?.IsShowing(UIPop.PausePopup) != true)
            {
                Take(ready, bar, finger);
            }
            _pendingTake = false;
        }
        if (_held is not null)
        {
            var gc = Controller();
            bool lost = gc is null || _held.IsGone || (finger.IsDown && !finger.Busy && !ReferenceEquals(gc.SelectBlock, _held));
            if (lost)
            {
                finger.Release();
                _held = null;
            }
        }
        Draw();
    }

    public void Hide()
    {
        _shown = false;
        Draw();
    }

    public void Reset()
    {
        _bar = null;
        _lastAt = null;
        _shown = false;
        _pendingTake = false;
        _held = null;
        _cursor = null;
    }

    private GameController? Controller()
    {
        var gc = GameController.In(_engine);
        return gc is null || gc.Node.IsDestroyed || gc.Node.Engine != _engine ? null : gc;
    }

    private static string? ItemKey(GameKeySet keys) =>
        keys.Has(GameKey.ItemHammer) ? "Hammer" : keys.Has(GameKey.ItemBomb) ? "Bomb" : keys.Has(GameKey.ItemMagnet) ? "Magnet" : null;

    // Moves the frame to the next bar in a direction; with no direction, onto the bar nearest the frame.
    private void Step(GameController gc, Vector2 dir)
    {
        var bars = gc.BarsOnBoard();
        if (bars.Count == 0)
        {
            return;
        }
        var current = _shown ? Framed : null;
        if (current is null)
        {
            // the frame starts on (or goes back to) the bar nearest its last place, or the top middle
            var from = _lastAt ?? new Vector2(3.5f, GameController.gridHeight);
            Set(Nearest(bars, from, null, Vector2.Zero) ?? bars[^1]);
            return;
        }
        var here = Centre(current);
        var next = Nearest(bars, here, current, dir);
        if (next is not null)
        {
            Set(next);
        }
    }

    // Tab: the next bar to the right in the framed bar's row, round to the first.
    private void NextInRow(GameController gc)
    {
        var current = _shown ? Framed : null;
        if (current is null)
        {
            Step(gc, Vector2.Zero);
            return;
        }
        var here = Centre(current);
        Tetromino? next = null, first = null;
        foreach (var bar in gc.BarsOnBoard())
        {
            var c = Centre(bar);
            if (bar.IsRemoving || MathF.Abs(c.Y - here.Y) > 0.1f)
            {
                continue;
            }
            if (first is null || c.X < Centre(first).X)
            {
                first = bar;
            }
            if (c.X > here.X && (next is null || c.X < Centre(next).X))
            {
                next = bar;
            }
        }
        if ((next ?? first) is { } chosen)
        {
            Set(chosen);
        }
    }

    private static Tetromino? Nearest(List<Tetromino> bars, Vector2 from, Tetromino? except, Vector2 dir)
    {
        Tetromino? best = null;
        float bestScore = float.MaxValue;
        foreach (var bar in bars)
        {
            if (ReferenceEquals(bar, except) || bar.IsRemoving)
            {
                continue;
            }
            var d = Centre(bar) - from;
            float score;
            if (dir == Vector2.Zero)
            {
                score = d.LengthSquared();
            }
            else if (dir.Y == 0f)
            {
                // left and right stay in the row
                if (MathF.Abs(d.Y) > 0.1f || d.X * dir.X <= 0f)
                {
                    continue;
                }
                score = MathF.Abs(d.X);
            }
            else
            {
                // up and down go to the nearest row that has a bar, then to the closest bar in it
                if (d.Y * dir.Y <= 0.1f)
                {
                    continue;
                }
                score = MathF.Abs(d.Y) * 100f + MathF.Abs(d.X);
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = bar;
            }
        }
        return best;
    }

    private static Vector2 Centre(Tetromino bar)
    {
        var p = bar.Node.Position;
        return new Vector2(p.X + (bar.block_type - 1) * 0.5f, MathF.Round(p.Y));
    }

    private void Set(Tetromino bar)
    {
        _bar = bar;
        _lastAt = Centre(bar);
        _shown = true;
        Draw();
    }

    private void Draw()
    {
        var bar = _held ?? (_shown ? Framed : null);
        if (bar is not null)
        {
            _lastAt = Centre(bar);
        }
        if (bar is null || bar.IsGone || Controller() is null)
        {
            if (_cursor is { IsDestroyed: false })
            {
                _cursor.SetActive(false);
            }
            return;
        }
        if (_cursor is null || _cursor.IsDestroyed)
        {
            _cursor = new Node("KeyBarCursor") { Order = CursorOrder };
            _cursor.Visual = new SpriteVisual(KeysArt.BarFrame, Vector2.One);
            _engine.WorldRoot.AddChild(_cursor);
        }
        var p = bar.Node.Position;
        ((SpriteVisual)_cursor.Visual!).Size = new Vector2(bar.block_type + 0.2f, 1.2f);
        _cursor.LocalPosition = new Vector3(p.X + (bar.block_type - 1) * 0.5f, p.Y, 0f);
        _cursor.Tint = _held is not null ? Color.FromHex("#FFE14D") : Color.White;
        _cursor.SetActive(true);
    }
}
