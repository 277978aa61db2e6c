/*
 * Tests the colour-blind symbols from two sides: the switch is tapped through the real menu and
 * settings popup, then followed into the option, the settings file and a restarted game, while the
 * lookup from picture name to symbol is checked directly, without a running game.
 */
using Quillet.Desktop.Art;
using Quillet.Game;
using Quillet.Game.Access;
using Quillet.Game.App;
using Quillet.Game.ClassicModes;
using Quillet.Game.Testing;
using Quillet.Platform.Settings;

namespace Quillet.Tests.Access;

/// <summary>The colour-blind option: switched in the settings popup, kept across starts, and which pictures carry which symbol.</summary>
public sealed class ColourSymbolsTests
{
    [Fact]
    public void The_settings_switch_turns_the_symbols_on_at_once_on_disk_and_they_stay_on_after_a_restart()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        h.Advance(2.5f);
        h.Tap(h.FindNode("BtnSettings")!);
        h.Advance(0.5f);
        var button = Setting.instance(h.Engine)!.frame.Find("BtnSymbols")!;
        Assert.Equal(ColourSymbolsSwitch.PictureOff, ((Quillet.Platform.Nodes.SpriteVisual)button.Visual!).Name);
        h.Tap(button);
        Assert.True(ColourSymbolsOption.Of(h.Engine).On);
        Assert.Equal(ColourSymbolsSwitch.PictureOn, ((Quillet.Platform.Nodes.SpriteVisual)button.Visual!).Name);
        // Read before the restart, so the tap itself must have written the file, not the closing
        // of the game.
        Assert.Contains("\"colour_blind\": \"true\"", File.ReadAllText(Path.Combine(h.DataDir, GameSettings.FileName)));

        h.Restart();
        Assert.True(ColourSymbolsOption.Of(h.Engine).On);
    }

    /// <summary>
    /// In the marked rows the number after the underscore is the symbol, and the digit after "wood"
    /// is the cell count: wood3_2 gives symbol 2 over 3 cells. In unmarked rows symbol and cells
    /// aren't compared.
    /// </summary>
    [Theory]
    [InlineData("classic/cell_0", true, 0, 1)]
    [InlineData("classic/cell_5", true, 5, 1)]
    [InlineData("classic/ghost_3", true, 3, 1)]
    [InlineData("classic/cell_empty", false, -1, 1)]
    [InlineData("classic/cell_end", false, -1, 1)]
    [InlineData("slidedrop/wood3_2", true, 2, 3)]
    [InlineData("slidedrop/wood1_0", true, 0, 1)]
    [InlineData("slidedrop/bomb2", false, -1, 1)]
    [InlineData("slidedrop/stone4", false, -1, 1)]
    public void Every_piece_colour_and_wood_has_its_own_symbol_and_nothing_else_has_one(string name, bool marked, int symbol, int cells)
    {
        Assert.Equal(marked, ColourSymbols.TryGet(name, out int s, out int c));
        if (marked)
        {
            Assert.Equal((symbol, cells), (s, c));
        }
    }
}
