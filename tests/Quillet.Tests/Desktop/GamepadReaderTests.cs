/*
 * Pins down two input mappings as plain functions, with no device involved: a stick position to at
 * most one direction, and a keyboard key to at most one game key. Null stands for no input.
 */
using Quillet.Desktop.Input;
using Quillet.Platform.Input;
using Raylib_cs;

namespace Quillet.Tests.Desktop;

/// <summary>The pad's stick and the keyboard's keys come to the game as the same keys.</summary>
public sealed class GamepadReaderTests
{
    /// <summary>
    /// The larger lean decides: (-0.6, 0.5) is Left, and negative y is Up. At (0.3, -0.4) neither
    /// axis gets past 0.5, so nothing is pressed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(0.3f, -0.4f, null)]
    [InlineData(0.9f, 0.2f, GameKey.Right)]
    [InlineData(-0.6f, 0.5f, GameKey.Left)]
    [InlineData(0.2f, -0.8f, GameKey.Up)]
    [InlineData(-0.1f, 0.7f, GameKey.Down)]
    public void The_stick_leans_into_one_direction_past_half_way(float x, float y, GameKey? expected) =>
        Assert.Equal(expected, GamepadReader.StickDirection(x, y));

    /// <summary>
    /// Several keys may share a game key, as Up and W do; F11 has none and must give null.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Up, GameKey.Up)]
    [InlineData(KeyboardKey.W, GameKey.Up)]
    [InlineData(KeyboardKey.A, GameKey.Left)]
    [InlineData(KeyboardKey.S, GameKey.Down)]
    [InlineData(KeyboardKey.D, GameKey.Right)]
    [InlineData(KeyboardKey.Space, GameKey.Confirm)]
    [InlineData(KeyboardKey.Enter, GameKey.Confirm)]
    [InlineData(KeyboardKey.Tab, GameKey.Next)]
    [InlineData(KeyboardKey.Two, GameKey.Piece2)]
    [InlineData(KeyboardKey.F1, GameKey.Help)]
    [InlineData(KeyboardKey.Escape, GameKey.Back)]
    [InlineData(KeyboardKey.H, GameKey.ItemHammer)]
    [InlineData(KeyboardKey.F11, null)]
    public void Each_key_is_one_game_key(KeyboardKey key, GameKey? expected) => Assert.Equal(expected, KeyboardReader.Map(key));
}
