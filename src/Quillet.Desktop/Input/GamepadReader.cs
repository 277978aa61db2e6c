using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Raylib_cs;

namespace Quillet.Desktop.Input;

/// <summary>
/// Gamepads as the game's keys, with the keyboard's mapping: the d-pad or the left stick move (a held
/// direction repeats), A confirms, B is Back, Start pauses, LB and RB pick the next piece. Every slot
/// is looked at each frame, so a pad plugged in or pulled out while the game runs is taken or let go
/// at once (one log line each).
/// </summary>
public sealed class GamepadReader
{
    public const int Slots = 4;

    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    public const double RepeatDelay = 0.35, RepeatEvery = 0.12;

    private readonly bool[] _connected = new bool[Slots];
    private readonly GameKey?[] _stick = new GameKey?[Slots];
    private readonly double[] _nextRepeat = new double[Slots];

    private static readonly (GamepadButton Button, GameKey Key)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, GameKey.Up), (GamepadButton.LeftFaceDown, GameKey.Down),
        (GamepadButton.LeftFaceLeft, GameKey.Left), (GamepadButton.LeftFaceRight, GameKey.Right),
        (GamepadButton.RightFaceDown, GameKey.Confirm), (GamepadButton.RightFaceRight, GameKey.Back),
        (GamepadButton.MiddleRight, GameKey.Pause), (GamepadButton.LeftTrigger1, GameKey.Next), (GamepadButton.RightTrigger1, GameKey.Next),
    ];

    /// <summary>Pads connected now.</summary>
    public int Connected => _connected.Count(c => c);

    /// <summary>Adds this frame's pad presses to <paramref name="keys"/>; <paramref name="now"/> is in seconds.</summary>
    public void Read(ref GameKeySet keys, double now)
    {
        for (int pad = 0; pad < Slots; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available != _connected[pad])
            {
                _connected[pad] = available;
                _stick[pad] = null;
                Log.Info(available ? $"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad} disconnected");
            }
            if (!available)
            {
                continue;
            }
            foreach (var (button, key) in Buttons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button))
                {
                    keys = keys.With(key);
                }
            }
            var lean = StickDirection(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (lean != _stick[pad])
            {
                _stick[pad] = lean;
                _nextRepeat[pad] = now + RepeatDelay;
                if (lean is { } first)
                {
                    keys = keys.With(first);
                }
            }
            else if (lean is { } held && now >= _nextRepeat[pad])
            {
                _nextRepeat[pad] = now + RepeatEvery;
                keys = keys.With(held);
            }
        }
    }

    /// <summary>The direction a stick leans (y down, as raylib reports it), or none near the centre.</summary>
    public static GameKey? StickDirection(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold)
        {
            return null;
        }
        return MathF.Abs(x) >= MathF.Abs(y) ? (x < 0 ? GameKey.Left : GameKey.Right) : (y < 0 ? GameKey.Up : GameKey.Down);
    }
}
