/*
 * Checks the tips that the time and bomb modes show on first start. A tip blocks play while it is
 * open and is recorded as seen in the prefs when it appears, not when it closes. The tests
 * therefore restart with the tip still up, and also close it by button and by Back.
 */
using Quillet.Game;
using Quillet.Game.Prefs;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The one-time tips of the time and bomb modes.</summary>
public sealed class TipTests
{
    [Theory]
    [InlineData(9, PrefKeys.KEY_TIP_TIME)]
    [InlineData(11, PrefKeys.KEY_TIP_BOMB)]
    public void The_tip_shows_once_per_installation_even_when_the_game_is_closed_while_it_is_up(int mode, string key)
    {
        using var rig = ClassicRig.Start(mode: mode, tips: true);
        var tip = rig.Manager.Modes.Guide.Tip!;
        Assert.True(tip.IsOpen);
        Assert.Equal(11, rig.H.Data.idPopup);
        // marked seen the moment it shows
        Assert.True(rig.Prefs.GetBool(key, false));
        var piece = rig.Manager.blocks[0];
        var slot = piece.Node.Position;
        // Lifting a piece under the open tip must leave it in its tray slot.
        rig.Lift(piece);
        Assert.Equal(slot, piece.Node.Position);

        rig.Restart();
        Assert.False(rig.Manager.Modes.Guide.Tip!.IsOpen);
        Assert.Equal(0, rig.H.Data.idPopup);
    }

    [Fact]
    public void The_close_button_and_back_both_close_the_tip_and_play_goes_on()
    {
        using var rig = ClassicRig.Start(mode: 11, tips: true);
        var tip = rig.Manager.Modes.Guide.Tip!;
        rig.H.Advance(0.5f);
        rig.H.Tap(tip.BtnClose);
        rig.H.Advance(0.5f);
        Assert.False(tip.IsOpen);
        Assert.False(tip.frame.ActiveSelf);
        Assert.False(rig.H.Data.isPauseGame);
        Assert.Equal(0, rig.H.Data.idPopup);

        // The P key brings the tip back although it is already marked as seen, which gives Back
        // something to close.
        rig.H.PressKey(Quillet.Platform.Input.GameKey.P);
        Assert.True(tip.IsOpen);
        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(tip.IsOpen);
        Assert.Equal(0, rig.H.Data.idPopup);
    }
}
