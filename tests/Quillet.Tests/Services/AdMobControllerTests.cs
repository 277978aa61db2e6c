/*
 * Drives the advertisement controller through a scripted SDK and checks what the games get back.
 * Start builds a rig around the SDK, steps until the first loads are done and returns the
 * controller. ShowOutcome then decides how a shown advertisement ends; with Manual it stays open
 * until the test calls Close. Results can arrive some frames later, which is why tests step before
 * they look at the item counts in rig.Items or the grants and refusals in rig.Classic and
 * rig.SlideDrop.
 */
using Quillet.Game;
using Quillet.Game.Services;
using Quillet.Platform.Ads;

namespace Quillet.Tests.ServiceTests;

public class AdMobControllerTests
{
    /// <summary>
    /// The three frames let the controller start up and its first loads finish. The caller owns the
    /// rig and must dispose it, which the tests do through a using variable. Entries in settings
    /// replace configured identifiers by key.
    /// </summary>
    private static (ServiceRig Rig, ScriptedAdSdk Sdk, AdMobController Ads) Start(Dictionary<string, string>? settings = null)
    {
        var sdk = new ScriptedAdSdk();
        var rig = ServiceRig.Create(settings, sdk);
        rig.H.Step(3);
        return (rig, sdk, AdMobController.instance(rig.H.Engine)!);
    }

    [Fact]
    public void At_start_the_sdk_is_initialised_and_banner_interstitial_and_rewarded_are_loaded_with_the_configured_units()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        Assert.True(sdk.Initialized);
        Assert.Equal("ca-app-pub-3940256099942544~3347511713", sdk.AppId);
        var banner = Assert.Single(sdk.Banners);
        Assert.Equal((1, true), (banner.Position, banner.IsShown));
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", sdk.Interstitial!.UnitId);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", sdk.Rewarded!.UnitId);
        Assert.True(ads.IsInterstitialReady());
        Assert.True(ads.IsRewardReady());
        ads.HideBanner();
        Assert.False(banner.IsShown);
        ads.ShowBanner();
        Assert.True(banner.IsShown);
    }

    [Theory]
    [InlineData("ads_banner_id_android")]
    [InlineData("ads_interstitial_id_android")]
    [InlineData("ads_rewarded_id_android")]
    [InlineData("ads_app_id_android")]
    public void An_empty_identifier_switches_its_advertisement_off_silently(string key)
    {
        var (rig, sdk, ads) = Start(new() { [key] = "" });
        using var _ = rig;
        // Each line compares two truths, so it also proves that the other advertisements stay on:
        // with the banner key empty, only Banners is empty. An empty app id skips the
        // initialisation alone; banners, interstitials and rewardeds are still requested.
        Assert.Equal(key == "ads_app_id_android", !sdk.Initialized);
        Assert.Equal(key == "ads_banner_id_android", sdk.Banners.Count == 0);
        Assert.Equal(key == "ads_interstitial_id_android", sdk.Interstitials.Count == 0);
        Assert.Equal(key == "ads_rewarded_id_android", sdk.Rewardeds.Count == 0);
        if (key == "ads_rewarded_id_android")
        {
            rig.H.Data.idTypeGame = ETypeGame.Classic8x8;
            // With nothing to show, the request is neither granted nor refused, so the game gets
            // no answer at all.
            ads.ShowReward(ETypeRewardAd.Continue);
            rig.H.Step(5);
            Assert.False(ads.IsRewardReady());
            Assert.Equal((0, 0), (rig.Classic.Granted, rig.Classic.Refused.Count));
        }
        if (key == "ads_interstitial_id_android")
        {
            int ran = 0;
            for (int i = 0; i < 3; i++)
            {
                ads.ShowInterstitial(() => ran++);
            }
            Assert.Equal(3, ran);
            Assert.False(ads.IsInterstitialReady());
        }
    }

    [Fact]
    public void Every_third_interstitial_request_shows_it_and_its_continuation_runs_on_close_exactly_once()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = ScriptedShow.Manual;
        var ran = new List<int>();
        ads.ShowInterstitial(() => ran.Add(1));
        ads.ShowInterstitial(() => ran.Add(2));
        Assert.Equal([1, 2], ran);
        var shown = sdk.Interstitial!;

        Assert.False(ads.IsAdOpen);
        ads.ShowInterstitial(() => ran.Add(3));
        Assert.Equal([1, 2], ran);
        Assert.True(shown.IsOpen && ads.IsAdOpen);
        // The count goes back to 0 when the advertisement is shown, not when it closes, so the
        // next two requests run straight through again.
        Assert.Equal(0, ads.CounterShowInterstitial);

        shown.Close(earned: false);
        Assert.Equal([1, 2, 3], ran);
        Assert.False(ads.IsAdOpen);
        // a fresh one is loaded in its place, and the old one no longer reaches the controller
        Assert.NotSame(shown, sdk.Interstitial);
        Assert.Equal(0, shown.ClosedHandlers);
        rig.H.Step(2);
        Assert.True(ads.IsInterstitialReady());

        // an item interstitial shown later must not run the game-over continuation again
        int item = 0;
        ads.ShowIntersitialItem(() => item++);
        // The item continuation runs as the advertisement opens, without waiting for the close
        // below.
        Assert.Equal(1, item);
        sdk.Interstitial!.Close(earned: false);
        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void The_third_request_without_a_loaded_interstitial_runs_its_continuation_at_once_and_starts_a_load()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.Interstitial!.Destroy();
        int loads = sdk.InterstitialLoads;
        int ran = 0;
        for (int i = 0; i < 3; i++)
        {
            ads.ShowInterstitial(() => ran++);
        }
        Assert.Equal(3, ran);
        // Exactly one load is added: the first two requests only count and run their
        // continuations, and the third finds nothing ready and asks for a new one.
        Assert.Equal(loads + 1, sdk.InterstitialLoads);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_lets_the_game_go_on()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = ScriptedShow.FailShow;
        int ran = 0;
        for (int i = 0; i < 3; i++)
        {
            ads.ShowInterstitial(() => ran++);
        }
        // The third continuation is still pending right after the call, because the failure is
        // reported in a later frame; it then takes the place of the close.
        Assert.Equal(2, ran);
        rig.H.Step(2);
        Assert.Equal(3, ran);
    }

    [Fact]
    public void An_item_interstitial_runs_its_continuation_at_once_or_only_loads_when_none_is_ready()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = ScriptedShow.Manual;
        int ran = 0;
        ads.ShowIntersitialItem(() => ran++);
        Assert.Equal(1, ran);
        Assert.True(sdk.Interstitial!.IsOpen);

        sdk.Interstitial.Close(false);
        sdk.AutoLoad = false;
        ads.ShowIntersitialItem(() => ran++);
        // Taken after the first request that finds nothing ready, so the one added load belongs to
        // the second. Both drop their continuation and ran stays 1, unlike ShowInterstitial, which
        // runs it at once when nothing is loaded.
        int loads = sdk.InterstitialLoads;
        ads.ShowIntersitialItem(() => ran++);
        Assert.Equal(1, ran);
        Assert.Equal(loads + 1, sdk.InterstitialLoads);
    }

    [Fact]
    public void Game_time_stands_still_while_a_rewarded_advertisement_is_open()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = ScriptedShow.Manual;
        rig.H.Data.idTypeGame = ETypeGame.Vantrel;
        ads.ShowReward(ETypeRewardAd.Hammer);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(ads.IsAdOpen);
        double before = rig.Engine.Clock.Time;
        // Two seconds of frames pass, yet the scaled clock must not move; the close below sets the
        // scale back to 1.
        rig.H.Advance(2f);
        Assert.Equal(before, rig.Engine.Clock.Time);

        sdk.Rewarded!.Close(earned: true);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(ads.IsAdOpen);
        rig.H.Step();
        Assert.True(rig.Engine.Clock.Time > before);
    }

    [Theory]
    [InlineData(ETypeRewardAd.Hammer, 1, 0)]
    [InlineData(ETypeRewardAd.Bomb, 0, 1)]
    [InlineData(ETypeRewardAd.None, 0, 0)]
    public void A_watched_item_advertisement_adds_exactly_one_item(ETypeRewardAd type, int hammers, int bombs)
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        rig.H.Data.idTypeGame = ETypeGame.Vantrel;
        ads.ShowReward(type);
        // The requested type is remembered while the advertisement runs and goes back to None once
        // the reward is paid.
        Assert.Equal(type, ads.TypeRewardAd);
        rig.H.Step(4);
        Assert.Equal((hammers, bombs), (rig.Items.HammerItem, rig.Items.BombItem));
        Assert.Equal(ETypeRewardAd.None, ads.TypeRewardAd);
        Assert.Equal((0, 0, 0, 0), (rig.Classic.Granted, rig.SlideDrop.Granted, rig.Classic.Refused.Count, rig.SlideDrop.Refused.Count));
        // a new one is loaded for the next time
        Assert.Equal(2, sdk.Rewardeds.Count);
        rig.H.Step(2);
        Assert.True(ads.IsRewardReady());
    }

    /// <summary>
    /// Of the modes listed, Vantrel alone belongs to the slide-drop game; the other four go to the
    /// classic one. Checking both counts as a pair catches a grant sent to both.
    /// </summary>
    [Theory]
    [InlineData(ETypeGame.Vantrel, false)]
    [InlineData(ETypeGame.Classic8x8, true)]
    [InlineData(ETypeGame.Classic10x10, true)]
    [InlineData(ETypeGame.Time, true)]
    [InlineData(ETypeGame.Bomb, true)]
    public void A_continue_goes_to_the_game_of_the_running_mode_and_never_to_the_other(ETypeGame mode, bool classic)
    {
        var (rig, _, ads) = Start();
        using var __ = rig;
        rig.H.Data.idTypeGame = mode;
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step(4);
        Assert.Equal(classic ? (1, 0) : (0, 1), (rig.Classic.Granted, rig.SlideDrop.Granted));
        Assert.Empty(rig.Classic.Refused);
        Assert.Empty(rig.SlideDrop.Refused);
    }

    [Theory]
    [InlineData(ETypeGame.Classic8x8, ETypeGame.Vantrel, ScriptedShow.Complete)]
    [InlineData(ETypeGame.Vantrel, ETypeGame.Bomb, ScriptedShow.Skip)]
    public void The_answer_to_a_continue_goes_to_the_game_that_asked_for_it(ETypeGame asking, ETypeGame later, ScriptedShow outcome)
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = outcome;
        rig.H.Data.idTypeGame = asking;
        ads.ShowReward(ETypeRewardAd.Continue);
        // The mode changes between the request and its answer, so the answer has to follow the
        // mode at the time of asking and not the current one.
        rig.H.Data.idTypeGame = later;
        rig.H.Step(4);
        var asker = asking == ETypeGame.Vantrel ? rig.SlideDrop : rig.Classic;
        var other = asking == ETypeGame.Vantrel ? rig.Classic : rig.SlideDrop;
        // Grants and refusals are added up because one case completes and the other skips; either
        // way the asker hears exactly once.
        Assert.Equal(1, asker.Granted + asker.Refused.Count);
        Assert.Equal(0, other.Granted + other.Refused.Count);
    }

    [Theory]
    [InlineData(ETypeGame.Classic8x8, ETypeRewardAd.Continue, ScriptedShow.Skip, "RewardSkip", true)]
    [InlineData(ETypeGame.Bomb, ETypeRewardAd.Continue, ScriptedShow.FailShow, "RewardFailed", true)]
    [InlineData(ETypeGame.Vantrel, ETypeRewardAd.Continue, ScriptedShow.Skip, "RewardSkip", false)]
    [InlineData(ETypeGame.Vantrel, ETypeRewardAd.Continue, ScriptedShow.FailShow, "RewardFailed", false)]
    public void A_skipped_or_failed_continue_refuses_it_in_the_running_game(ETypeGame mode, ETypeRewardAd type, ScriptedShow outcome, string reason, bool classic)
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = outcome;
        rig.H.Data.idTypeGame = mode;
        ads.ShowReward(type);
        rig.H.Step(4);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        var refused = classic ? rig.Classic : rig.SlideDrop;
        var other = classic ? rig.SlideDrop : rig.Classic;
        Assert.Equal([reason], refused.Refused);
        Assert.Empty(other.Refused);
        Assert.Equal(0, rig.Classic.Granted + rig.SlideDrop.Granted);
        // The second rewarded is the replacement, loaded after a skip or a failure just as after a
        // full view.
        Assert.Equal(2, sdk.Rewardeds.Count);
    }

    [Fact]
    public void A_skipped_item_advertisement_in_the_slide_drop_game_does_nothing()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        sdk.ShowOutcome = ScriptedShow.Skip;
        rig.H.Data.idTypeGame = ETypeGame.Vantrel;
        ads.ShowReward(ETypeRewardAd.Bomb);
        rig.H.Step(4);
        Assert.Equal((0, 0), (rig.Items.HammerItem, rig.Items.BombItem));
        Assert.Empty(rig.SlideDrop.Refused);
        Assert.Empty(rig.Classic.Refused);
        // Unlike a paid reward, a skip does not set the type back to None.
        Assert.Equal(ETypeRewardAd.Bomb, ads.TypeRewardAd);
    }

    [Fact]
    public void ShowReward_without_a_loaded_advertisement_does_nothing_at_all()
    {
        // With AutoLoad off the rewarded object exists but does not get ready, so ShowCount can
        // still be read on it.
        var sdk = new ScriptedAdSdk { AutoLoad = false };
        using var rig = ServiceRig.Create(sdk: sdk);
        rig.H.Step(3);
        var ads = AdMobController.instance(rig.H.Engine)!;
        rig.H.Data.idTypeGame = ETypeGame.Classic8x8;
        Assert.False(ads.IsRewardReady());
        ads.ShowReward(ETypeRewardAd.Continue);
        rig.H.Step(3);
        Assert.Equal(0, sdk.Rewarded!.ShowCount);
        // The clock must keep running, since no close would follow to start it again.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.Equal((0, 0), (rig.Classic.Granted, rig.Classic.Refused.Count));
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_1_2_4_up_to_60_seconds_and_from_1_again_after_a_success()
    {
        var sdk = new ScriptedAdSdk { LoadSucceeds = false };
        using var rig = ServiceRig.Create(sdk: sdk);
        // Nine load calls give eight gaps. The wait doubles from 1 to 32, and the next doubling,
        // 64, is cut to 60 and stays there.
        var gaps = LoadGaps(rig, () => sdk.InterstitialLoads, 9);
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], gaps);

        // the rewarded advertisement backs off the same way instead of giving up
        Assert.True(sdk.RewardedLoads >= 9);

        sdk.LoadSucceeds = true;
        // 61 seconds outlast the longest wait of 60, so the next retry falls inside the limit.
        rig.H.StepUntil(() => AdMobController.instance(rig.H.Engine)!.IsInterstitialReady(), 61f);
        Assert.Equal(AdMobController.FirstRetryDelay, AdMobController.instance(rig.H.Engine)!.InterstitialRetryDelay);

        // show it, and let its replacement fail: the wait starts from 1 s again
        sdk.LoadSucceeds = false;
        sdk.ShowOutcome = ScriptedShow.Skip;
        AdMobController.instance(rig.H.Engine)!.ShowIntersitialItem(null);
        // Three calls give two gaps. They start at 1 again because the successful load reset the
        // delay.
        Assert.Equal([1, 2], LoadGaps(rig, () => sdk.InterstitialLoads, 3));
    }

    /// <summary>Seconds (rounded) between successive load calls, over <paramref name="loads"/> calls.</summary>
    private static List<int> LoadGaps(ServiceRig rig, Func<int> count, int loads)
    {
        var times = new List<double>();
        int seen = count();
        // Ends the search after 24,000 frames, so loads that stop coming give a short list and a
        // failed comparison instead of an endless loop.
        int limit = 60 * 400;
        for (int i = 0; i < limit && times.Count < loads; i++)
        {
            rig.H.Step();
            if (count() != seen)
            {
                seen = count();
                // Unscaled time goes on while an advertisement holds the time scale at 0.
                times.Add(rig.Engine.Clock.UnscaledTime);
            }
        }
        // Pairs each time with the next one: times 0.5, 1.5 and 3.5 give gaps 1 and 2. Rounding
        // hides the fraction lost to whole frames.
        return times.Zip(times.Skip(1), (a, b) => (int)Math.Round(b - a)).ToList();
    }

    [Fact]
    public void The_controller_survives_scene_changes_and_a_later_copy_removes_itself()
    {
        var (rig, sdk, ads) = Start();
        using var _ = rig;
        rig.Engine.Scenes.LoadScene(ServiceRig.Other);
        rig.H.Step(2);
        Assert.Same(ads, AdMobController.instance(rig.H.Engine));
        Assert.False(ads.Node.IsDestroyed);
        var copy = AdMobController.Create(rig.Engine, sdk, new AdSettings { IdRewardedAndroid = "x" }, rig.Receivers);
        // The copy is gone after one frame, and the single banner below shows that it did not
        // leave one of its own.
        rig.H.Step();
        Assert.True(copy.Node.IsDestroyed);
        Assert.Same(ads, AdMobController.instance(rig.H.Engine));
        Assert.Single(sdk.Banners);
    }
}
