using Quillet.Platform.Input;
using Raylib_cs;

namespace Quillet.Desktop.Input;

/// <summary>
/// The keyboard as the game's keys: Escape is Back, the arrows and WASD move, Enter and Space confirm,
/// Tab and 1/2/3 pick a piece, ? and F1 show the legend, H/B/M press the items, T/X/P are the
/// development keys. Held arrows repeat at the system's rate. F11 and Alt+Enter ask for full screen
/// (the window's business, not the game's). Every tap is seen: the key queue is read, not the state.
/// </summary>
public sealed class KeyboardReader
{
    /// <summary>True when F11 or Alt+Enter went down since the last read.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>Reads the keys that went down since the last frame into <paramref name="keys"/>.</summary>
    public void Read(ref GameKeySet keys, ref bool backspace, ref bool enter)
    {
        FullScreenAsked = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (k is KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullScreenAsked = true;
                continue;
            }
            if (k is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                enter = true;
            }
            else if (k is KeyboardKey.Backspace)
            {
                backspace = true;
            }
            if (Map(k) is { } mapped)
            {
                keys = keys.With(mapped);
            }
        }
        foreach (var (k, mapped) in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(k))
            {
                keys = keys.With(mapped);
            }
        }
        backspace |= Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
    }

    private static readonly (KeyboardKey Key, GameKey Mapped)[] Repeating =
    [
        (KeyboardKey.Up, GameKey.Up), (KeyboardKey.Down, GameKey.Down), (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right),
    ];

    /// <summary>The game key of a keyboard key, or none.</summary>
    public static GameKey? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => GameKey.Back,
        KeyboardKey.T => GameKey.T,
        KeyboardKey.X => GameKey.X,
        KeyboardKey.P => GameKey.P,
        KeyboardKey.Up or KeyboardKey.W => GameKey.Up,
        KeyboardKey.Down or KeyboardKey.S => GameKey.Down,
        KeyboardKey.Left or KeyboardKey.A => GameKey.Left,
        KeyboardKey.Right or KeyboardKey.D => GameKey.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => GameKey.Confirm,
        KeyboardKey.Tab => GameKey.Next,
        KeyboardKey.One or KeyboardKey.Kp1 => GameKey.Piece1,
        KeyboardKey.Two or KeyboardKey.Kp2 => GameKey.Piece2,
        KeyboardKey.Three or KeyboardKey.Kp3 => GameKey.Piece3,
        KeyboardKey.F1 => GameKey.Help,
        KeyboardKey.H => GameKey.ItemHammer,
        KeyboardKey.B => GameKey.ItemBomb,
        KeyboardKey.M => GameKey.ItemMagnet,
        _ => null,
    };
}
