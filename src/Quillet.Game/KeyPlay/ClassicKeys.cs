using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.KeyPlay;

/// <summary>
/// The classic board by keys. Tab or 1/2/3 lifts a tray piece (the finger presses on it and holds),
/// the arrows carry it cell by cell over the board (the finger moves so that the anchor cell lands on
/// the next cell, with the same ghost and line preview as a drag), Enter or Space lets go, and Esc
/// carries it back below the board and lets go there, so it flies back to its slot. With no piece
/// held the arrows move the focus over the screen's buttons.
/// </summary>
internal sealed class ClassicKeys : IKeyBoard
{
    /// <summary>Frames the finger rests on a piece while it lifts (the lift takes 0.1 s).</summary>
    public const int LiftFrames = 8;

    private readonly Engine _engine;

    private Block? _held;
    private int _row = -1;
    private int _col = -1;

    private Data Data => field ??= Data.Of(_engine);

    public ClassicKeys(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The piece the keys hold, if any.</summary>
    public Block? Held => _held;

    public bool HasKeys(ButtonFocus buttons)
    {
        if (_held is not null)
        {
            return true;
        }
        var manager = GameBlockManager.instance(_engine);
        if (manager is null || manager.Node.IsDestroyed || manager.Node.Engine != _engine || !manager.IsLoaded)
        {
            return false;
        }
        if (Data.idPopup != 0 || Data.isPauseGame || Data.isGameOver)
        {
            return false;
        }
        var centre = _engine.Camera.WorldToScreen(new Vector2(0f, GameBlockManager.BoardRestY));
        return !buttons.Covered(Camera2D.ScreenToCanvas(centre));
    }

    public GameKeySet Handle(GameKeySet keys, KeyPointer finger)
    {
        var manager = GameBlockManager.instance(_engine)!;
        if (_held is not null && !Alive(manager, _held))
        {
            finger.Release();
            _held = null;
        }
        int slot = keys.Has(GameKey.Piece1) ? 0 : keys.Has(GameKey.Piece2) ? 1 : keys.Has(GameKey.Piece3) ? 2 : -1;
        if (slot < 0 && keys.Has(GameKey.Next))
        {
            slot = NextSlot(manager, _held?.idPosInBot ?? -1);
        }
        if (slot >= 0)
        {
            var piece = PieceIn(manager, slot);
            if (piece is not null && !ReferenceEquals(piece, _held))
            {
                PutBack(finger);
                Lift(piece, finger);
                finger.Buttons.Hide();
            }
            return keys;
        }
        if (_held is null)
        {
            if (keys.Has(GameKey.Confirm) && finger.Buttons.Focused is null)
            {
                if (PieceIn(manager, NextSlot(manager, -1)) is { } first)
                {
                    Lift(first, finger);
                }
                return keys;
            }
            return finger.Buttons.Handle(keys, finger);
        }
        if (keys.Has(GameKey.Back))
        {
            PutBack(finger);
            return keys.Without(GameKey.Back);
        }
        if (keys.Has(GameKey.Confirm))
        {
            finger.Release();
            _held = null;
            return keys;
        }
        var dir = ButtonFocus.Direction(keys);
        if (dir != Vector2.Zero)
        {
            _row += (int)dir.Y;
            _col += (int)dir.X;
            Clamp(_held);
            finger.MoveHeld(Screen(_held, _row, _col));
        }
        return keys;
    }

    public void Idle(KeyPointer finger)
    {
        if (_held is null)
        {
            return;
        }
        var manager = GameBlockManager.instance(_engine);
        if (manager is null || !Alive(manager, _held) || Data.idPopup != 0 || Data.isPauseGame)
        {
            // the piece was placed by other means, or a popup took the board: the finger lets go
            finger.Release();
            _held = null;
        }
    }

    // The classic board has no cursor of its own: the held piece shows where the keys are.
    public void Hide()
    {
    }

    public void Reset()
    {
        _held = null;
        _row = _col = -1;
    }

    private void Lift(Block piece, KeyPointer finger)
    {
        _held = piece;
        if (_row < 0 || _col < 0)
        {
            _row = Data.MATRIX_N / 2;
            _col = Data.MATRIX_N / 2;
        }
        Clamp(piece);
        var at = piece.Node.Position;
        finger.PressAndHold(_engine.Camera.WorldToScreen(new Vector2(at.X, at.Y)), LiftFrames);
        finger.MoveHeld(Screen(piece, _row, _col));
    }

    // Carries the held piece below the board and lets go: it is refused there and flies back to its slot.
    private void PutBack(KeyPointer finger)
    {
        if (_held is null)
        {
            return;
        }
        var away = Screen(_held, -4, _col);
        finger.MoveHeld(away);
        finger.Release(away);
        _held = null;
    }

    // Keeps every cell of the piece on the board.
    private void Clamp(Block piece)
    {
        int n = Data.MATRIX_N;
        int minR = int.MaxValue, maxR = int.MinValue, minC = int.MaxValue, maxC = int.MinValue;
        for (int k = 0; k < piece.CellCount; k++)
        {
            var p = piece.LocalToWorld(k, 0, 0);
            minR = Math.Min(minR, p.x);
            maxR = Math.Max(maxR, p.x);
            minC = Math.Min(minC, p.y);
            maxC = Math.Max(maxC, p.y);
        }
        if (piece.CellCount == 0)
        {
            minR = maxR = minC = maxC = 0;
        }
        _row = Math.Clamp(_row, -minR, n - 1 - maxR);
        _col = Math.Clamp(_col, -minC, n - 1 - maxC);
    }

    private Vector2 Screen(Block piece, int row, int col) => _engine.Camera.WorldToScreen(ClassicBot.FingerFor(piece, row, col));

    private static bool Alive(GameBlockManager manager, Block piece) => !piece.Node.IsDestroyed && manager.blocks.Contains(piece);

    private static Block? PieceIn(GameBlockManager manager, int slot)
    {
        foreach (var b in manager.blocks)
        {
            if (b.idPosInBot == slot && !b.Node.IsDestroyed)
            {
                return b;
            }
        }
        return null;
    }

    private static int NextSlot(GameBlockManager manager, int after)
    {
        for (int i = 1; i <= 3; i++)
        {
            int s = ((after < 0 ? -1 : after) + i + 3) % 3;
            if (PieceIn(manager, s) is not null)
            {
                return s;
            }
        }
        return -1;
    }
}
