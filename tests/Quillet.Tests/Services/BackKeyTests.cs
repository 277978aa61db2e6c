/*
 * Checks that the Back key is kept from the classic play screen as long as a rewarded
 * advertisement is open, and that it opens the settings popup again once the advertisement is
 * closed.
 */
using Quillet.Game;
using Quillet.Game.Services;
using Quillet.Platform.Ads;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ServiceTests;

public class BackKeyTests
{
    [Fact]
    public void Back_while_a_rewarded_advertisement_is_open_does_not_reach_the_play_screen()
    {
        using var rig = ClassicRig.Start(mode: 8);
        var sdk = (ScriptedAdSdk)rig.H.Engine.Services.Get<IAdSdk>();
        // Manual keeps the advertisement open until the test closes it, so the first Back is
        // pressed while it shows.
        sdk.ShowOutcome = ScriptedShow.Manual;
        Assert.True(rig.H.StepUntil(() => AdMobController.instance(rig.H.Engine)!.IsRewardReady(), 10f), "no rewarded advertisement loaded");

        AdMobController.instance(rig.H.Engine)!.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step();
        Assert.True(AdMobController.instance(rig.H.Engine)!.IsAdOpen);

        rig.H.PressBack();
        rig.H.Step(2);
        Assert.Equal(0, rig.H.Data.idPopup); // the settings popup did not open underneath

        sdk.Rewarded!.Close(earned: false);
        rig.H.Step(2);
        rig.H.PressBack();
        rig.H.Step(2);
        Assert.Equal(1, rig.H.Data.idPopup); // with the advertisement gone Back opens the settings popup again
    }
}
