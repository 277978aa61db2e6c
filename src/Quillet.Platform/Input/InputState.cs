using System.Numerics;

namespace Quillet.Platform.Input;

public enum PointerPhase
{
    /// <summary>No pointer is down and none was released this frame.</summary>
    None,
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// Keys the games react to: Back (Escape), the development keys, and the play keys that the keyboard
/// and a gamepad share (a cursor, confirm, the tray's pieces, the key legend, pause and the items).
/// </summary>
public enum GameKey
{
    Back,
    T,
    X,
    P,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Enter or Space; the gamepad's A.</summary>
    Confirm,
    /// <summary>Tab: the next piece of the tray.</summary>
    Next,
    Piece1,
    Piece2,
    Piece3,
    /// <summary>? or F1: shows or hides the key legend.</summary>
    Help,
    /// <summary>The gamepad's Start.</summary>
    Pause,
    ItemHammer,
    ItemBomb,
    ItemMagnet,
}

/// <summary>
/// What the host read this frame: the first touch or the left mouse button, in virtual-screen pixels
/// (720×1280, origin top-left, y down), the keys that went down, and the characters typed.
/// </summary>
public readonly record struct InputFrame(bool PointerDown, Vector2 PointerScreen, GameKeySet KeysDown = default, string? Typed = null, bool PointerCanceled = false, bool BackspaceDown = false, bool EnterDown = false);

/// <summary>A small set of <see cref="GameKey"/> values.</summary>
public readonly record struct GameKeySet(int Bits)
{
    public bool Has(GameKey key) => (Bits & (1 << (int)key)) != 0;

    public GameKeySet With(GameKey key) => new(Bits | (1 << (int)key));

    public GameKeySet Without(GameKey key) => new(Bits & ~(1 << (int)key));

    public bool IsEmpty => Bits == 0;

    public static GameKeySet Of(params GameKey[] keys)
    {
        var s = default(GameKeySet);
        foreach (var k in keys)
        {
            s = s.With(k);
        }
        return s;
    }
}

/// <summary>
/// The input snapshot of the current frame, derived from the host's <see cref="InputFrame"/>: the
/// pointer phase follows touch rules (Began on the frame it goes down, Moved or Stationary while held,
/// Ended on the frame it is released).
/// </summary>
public sealed class InputState
{
    private bool _wasDown;

    public PointerPhase Phase { get; private set; }

    /// <summary>Pointer position in virtual-screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerScreen { get; private set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True while the pointer is down (began, moved or stationary).</summary>
    public bool IsPointerDown => Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary;

    /// <summary>There is a touch this frame (any phase but none).</summary>
    public bool HasTouch => Phase != PointerPhase.None;

    public GameKeySet KeysDown { get; private set; }

    /// <summary>Characters typed this frame (for text boxes).</summary>
    public string Typed { get; private set; } = "";

    public bool BackspaceDown { get; private set; }

    public bool EnterDown { get; private set; }

    public bool GetKeyDown(GameKey key) => KeysDown.Has(key);

    /// <summary>Replaces the keys of this frame (a key translator that used a key keeps it from the screens).</summary>
    public void ReplaceKeys(GameKeySet keys) => KeysDown = keys;

    /// <summary>Pointer position on the canvas (origin centre, y up).</summary>
    public Vector2 PointerCanvas => Nodes.Camera2D.ScreenToCanvas(PointerScreen);

    public void Apply(in InputFrame frame)
    {
        var previous = PointerScreen;
        PointerScreen = frame.PointerScreen;
        PointerDelta = _wasDown && frame.PointerDown ? frame.PointerScreen - previous : Vector2.Zero;
        if (frame.PointerCanceled && _wasDown)
        {
            Phase = PointerPhase.Canceled;
            _wasDown = false;
        }
        else if (frame.PointerDown)
        {
            Phase = !_wasDown ? PointerPhase.Began : (PointerDelta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary);
            _wasDown = true;
        }
        else
        {
            Phase = _wasDown ? PointerPhase.Ended : PointerPhase.None;
            _wasDown = false;
        }
        KeysDown = frame.KeysDown;
        Typed = frame.Typed ?? "";
        BackspaceDown = frame.BackspaceDown;
        EnterDown = frame.EnterDown;
    }
}
