/*
 * Plays the demonstration advertisements from load to close, with the game's controller on top of
 * a demo SDK that puts up its own panel and banner. A typical test advances past the load delay,
 * requests an advertisement, then uses the panel's countdown and close button, or Back, as a
 * player does. Rewards and refusals are read from the rig after the panel has closed. Settings
 * with Enabled, FailLoad or FailShow changed cover the cases where nothing can be watched.
 */
using Quillet.Game;
using Quillet.Game.Services;
using Quillet.Game.Ui;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.ServiceTests;

/// <summary>The desktop's demonstration advertisements, watched and closed as a player would.</summary>
public class DemoAdSdkTests
{
    /// <summary>
    /// Steps no frame itself, so each test advances the clock past the load delay on its own. The
    /// caller disposes the rig.
    /// </summary>
    private static (ServiceRig Rig, AdMobController Ads) Start(AdSettings demo)
    {
        var rig = ServiceRig.Create(makeSdk: e => new DemoAdSdk(e, demo));
        return (rig, AdMobController.instance(rig.H.Engine)!);
    }

    /// <summary>
    /// Half a second fits well inside the one-second advance with which tests wait for the loads;
    /// variants are copies made through with.
    /// </summary>
    private static readonly AdSettings Quick = new() { LoadDelay = 0.5f };

    [Fact]
    public void Advertisements_load_after_the_delay_and_the_banner_strip_shows_at_the_bottom()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(0.3f);
        Assert.False(ads.IsRewardReady());
        // 0.3 + 0.4 = 0.7 seconds passes the 0.5 second delay that 0.3 had not reached.
        rig.H.Advance(0.4f);
        Assert.True(ads.IsRewardReady() && ads.IsInterstitialReady());
        var banner = rig.H.FindNode("DemoBanner")!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.True(banner.Position.Y < -560f);
        ads.HideBanner();
        Assert.False(banner.ActiveInHierarchy);
    }

    [Fact]
    public void A_rewarded_advertisement_counts_down_five_real_seconds_pays_at_zero_and_closes_on_the_button()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(1f);
        rig.H.Data.idTypeGame = ETypeGame.Vantrel;
        ads.ShowReward(ETypeRewardAd.Hammer);
        rig.H.Step();
        var panel = rig.H.Find<DemoAdPanel>()!;
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.Equal("Advertisement", Text(rig.H.FindNode("Label")!));
        Assert.Equal("Reward in 5 s", Text(rig.H.FindNode("Countdown")!));

        // The countdown must run on unscaled time because the time scale is 0: after 3 of 5
        // seconds it shows 2.
        rig.H.Advance(3f);
        Assert.Equal("Reward in 2 s", Text(rig.H.FindNode("Countdown")!));
        Assert.False(panel.Earned);
        // At 5.1 seconds the reward counts as earned, but the hammer is added only after the close
        // button is tapped.
        rig.H.Advance(2.1f);
        Assert.True(panel.Earned);
        Assert.Equal(0, rig.Items.HammerItem);

        rig.H.Tap(panel.CloseButton);
        rig.H.Step();
        Assert.Equal(1, rig.Items.HammerItem);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.Null(rig.H.Find<DemoAdPanel>());
    }

    [Fact]
    public void Back_closes_an_open_advertisement_in_the_next_frame_and_screens_see_it_open_until_then()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(1f);
        rig.H.Data.idTypeGame = ETypeGame.Classic10x10;
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step();
        Assert.True(ads.IsAdOpen);
        rig.H.PressBack();
        // PressBack closes nothing by itself; the next frame does, so screens handling the same
        // key still see the advertisement open.
        Assert.True(ads.IsAdOpen);
        rig.H.Step();
        Assert.False(ads.IsAdOpen);
        Assert.Equal(["RewardSkip"], rig.Classic.Refused);

        // an interstitial may only be closed after its two seconds, by Back as by its button
        rig.H.Advance(1f);
        // The third request is the one that opens the interstitial; a null continuation is
        // accepted.
        for (int i = 0; i < 3; i++)
        {
            ads.ShowInterstitial(null);
        }
        rig.H.Step();
        rig.H.PressBack();
        rig.H.Step();
        Assert.True(ads.IsAdOpen);
        // The press before came too soon and left the panel open; after two more seconds Back
        // works.
        rig.H.Advance(2f);
        rig.H.PressBack();
        rig.H.Step();
        Assert.False(ads.IsAdOpen);
    }

    [Fact]
    public void A_bot_finds_the_open_advertisement_and_may_close_it_once_a_player_watching_it_would()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(1f);
        rig.H.Data.idTypeGame = ETypeGame.Classic10x10;
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step();
        var panel = DemoAdPanel.FindOpen(rig.Engine)!;
        Assert.False(panel.ReadyToClose);
        rig.H.Advance(DemoAdSdk.RewardCountdown + 0.2f);
        Assert.True(panel.ReadyToClose);
        rig.H.Tap(panel.CloseButton);
        rig.H.Step();
        Assert.Null(DemoAdPanel.FindOpen(rig.Engine));
        Assert.Equal(1, rig.Classic.Granted);
    }

    [Fact]
    public void Closing_a_rewarded_advertisement_early_skips_the_reward()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(1f);
        rig.H.Data.idTypeGame = ETypeGame.Classic8x8;
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Advance(2f);
        rig.H.Tap(rig.H.Find<DemoAdPanel>()!.CloseButton);
        // The tap closes the panel at once, two seconds into the five, and the refusal arrives
        // without another frame.
        Assert.Equal(["RewardSkip"], rig.Classic.Refused);
        Assert.Equal(0, rig.Classic.Granted);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_interstitial_close_button_appears_after_two_seconds_and_the_panel_swallows_touches()
    {
        var (rig, ads) = Start(Quick);
        using var _ = rig;
        rig.H.Advance(1f);
        int ran = 0;
        for (int i = 0; i < 3; i++)
        {
            ads.ShowInterstitial(() => ran++);
        }
        rig.H.Step();
        var panel = rig.H.Find<DemoAdPanel>()!;
        Assert.False(panel.Rewarded);
        Assert.Equal(2, ran);
        Assert.False(panel.CloseButton.ActiveSelf);
        // The topmost hit at this point is the panel's backdrop, so a touch there cannot reach
        // what lies below.
        Assert.Equal("Backdrop", UiPointer.HitTop(rig.Engine, new System.Numerics.Vector2(0f, -500f))!.Name);

        rig.H.Advance(1.9f);
        Assert.False(panel.CloseButton.ActiveSelf);
        // 1.9 + 0.2 = 2.1 seconds, just past the two second mark.
        rig.H.Advance(0.2f);
        Assert.True(panel.CloseButton.ActiveSelf);
        rig.H.Tap(panel.CloseButton);
        Assert.Equal(3, ran);
        Assert.Null(rig.H.Find<DemoAdPanel>());
    }

    [Fact]
    public void Switched_off_nothing_is_ever_ready()
    {
        var (rig, ads) = Start(Quick with { Enabled = false });
        using var _ = rig;
        rig.H.Advance(10f);
        Assert.False(ads.IsRewardReady() || ads.IsInterstitialReady());
        Assert.Null(rig.H.FindNode("DemoBanner"));
    }

    [Fact]
    public void Set_to_fail_loading_nothing_becomes_ready_and_loads_are_tried_again_later()
    {
        var (rig, ads) = Start(Quick with { FailLoad = true });
        using var _ = rig;
        rig.H.Advance(8f);
        Assert.False(ads.IsRewardReady() || ads.IsInterstitialReady());
        // The delay starts at 1 and doubles with each failed load, so a value of 8 means that at
        // least three loads have failed.
        Assert.True(ads.InterstitialRetryDelay >= 8f);
    }

    [Fact]
    public void Set_to_fail_showing_a_continue_is_refused_as_failed()
    {
        var (rig, ads) = Start(Quick with { FailShow = true });
        using var _ = rig;
        rig.H.Advance(1f);
        rig.H.Data.idTypeGame = ETypeGame.Time;
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step(2);
        Assert.Equal(["RewardFailed"], rig.Classic.Refused);
        Assert.Null(rig.H.Find<DemoAdPanel>());
    }

    /// <summary>
    /// Works only for a node that has a TextVisual; the cast throws for another visual.
    /// </summary>
    private static string Text(Node n) => ((TextVisual)n.Visual!).Text;
}
