using Quillet.Platform.Input;

namespace Quillet.Game.KeyPlay;

/// <summary>The keys of one game's board: which keys it takes, and the finger moves they make.</summary>
internal interface IKeyBoard
{
    /// <summary>True while this board is on screen and no popup covers it (or the keys hold one of its pieces).</summary>
    bool HasKeys(ButtonFocus buttons);

    /// <summary>Acts on this frame's keys; returns the keys the screens still see.</summary>
    GameKeySet Handle(GameKeySet keys, KeyPointer finger);

    /// <summary>A frame without keys: the cursor follows the board, a held piece that vanished is let go.</summary>
    void Idle(KeyPointer finger);

    /// <summary>The player took the mouse: hide the cursor.</summary>
    void Hide();

    /// <summary>A new scene: forget everything.</summary>
    void Reset();
}
