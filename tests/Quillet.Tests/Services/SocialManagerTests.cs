/*
 * Exercises the social buttons (rating, links, sharing, the sign-in event) without a browser or a
 * real system clipboard. Each test creates a rig on a blank scene, steps a frame, takes the
 * manager from the engine and then reads what reached the recording OS services: opened addresses,
 * clipboard text and captures. Notices are found by node name. Sharing and notices take several
 * frames, so those tests step or advance the clock before they look.
 */
using Quillet.Game.Services;
using Quillet.Platform.Os;

namespace Quillet.Tests.ServiceTests;

public class SocialManagerTests
{
    /// <summary>
    /// The store address expected when a test leaves both store settings alone; the invitation text
    /// ends with it too.
    /// </summary>
    private const string Details = "https://play.google.com/store/apps/details?id=com.quillet.blocks";

    [Fact]
    public void Links_open_the_configured_addresses()
    {
        // The rig looks settings up by their lower-case name without the environment prefix, so
        // the keys must be written this way. The policy address has a blank on each side to show
        // that it is trimmed before it is opened.
        using var rig = ServiceRig.Create(new()
        {
            ["link_developer"] = "https://example.org/dev",
            ["link_policy"] = " https://example.org/policy ",
        });
        rig.H.Step();
        var social = SocialManager.instance(rig.H.Engine)!;
        social.OpenRateGame();
        social.OpenLinkDeveloper();
        social.OpenLinkPolicy();
        social.ShowLeaderBoard("drop");
        // Exactly three addresses in call order, so the leaderboard call before this opened
        // nothing.
        Assert.Equal([Details, "https://example.org/dev", "https://example.org/policy"], rig.Os.OpenedUrls);
    }

    [Fact]
    public void A_link_no_browser_can_open_says_so_with_its_address_and_copies_it()
    {
        using var rig = ServiceRig.Create(new() { ["link_policy"] = "https://example.org/a-rather-long/privacy-policy/of-this-game.html" });
        rig.H.Step();
        rig.Os.OpenFails = true;
        var social = SocialManager.instance(rig.H.Engine)!;
        social.OpenLinkPolicy();
        rig.H.Step();
        var notice = rig.H.FindNode("LinkNotice")!;
        // Reads a label of the notice by child name; a missing child or one that isn't text throws
        // and so fails the test.
        string Text(string name) => ((Quillet.Platform.Nodes.TextVisual)notice.Find(name)!.Visual!).Text;
        Assert.Equal("The link could not be opened", Text("Title"));
        // The 66-character address is shown in 56: its first 27 characters, an ellipsis and its
        // last 28. The clipboard below still gets it whole.
        Assert.Equal("https://example.org/a-rathe…acy-policy/of-this-game.html", Text("Address"));
        Assert.Equal("https://example.org/a-rather-long/privacy-policy/of-this-game.html", rig.Os.Clipboard);

        // the rate button says the same; the notice goes after a few seconds
        social.OpenRateGame();
        Assert.Equal(Details, rig.Os.Clipboard);
        // Counted from the second notice, with 0.2 seconds to spare.
        rig.H.Advance(SocialManager.NoticeSeconds + 0.2f);
        Assert.Null(rig.H.FindNode("LinkNotice"));
        Assert.Empty(rig.Os.OpenedUrls);
    }

    [Theory]
    [InlineData("store_details_prefix")]
    [InlineData("store_package_id")]
    public void With_an_empty_store_setting_rating_does_nothing_and_the_share_has_no_link(string key)
    {
        // One half of the store address is overridden per case. The developer and policy links are
        // not set at all, so those calls must open nothing either.
        using var rig = ServiceRig.Create(new() { [key] = "" });
        rig.H.Step();
        var social = SocialManager.instance(rig.H.Engine)!;
        social.OpenRateGame();
        social.OpenLinkDeveloper();
        social.OpenLinkPolicy();
        Assert.Empty(rig.Os.OpenedUrls);
        Assert.Equal("", social.StoreUrl);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_handed_to_the_system_opener(string url)
    {
        using var rig = ServiceRig.Create(new() { ["link_policy"] = url });
        rig.H.Step();
        SocialManager.instance(rig.H.Engine)!.OpenLinkPolicy();
        Assert.Empty(rig.Os.OpenedUrls);
        // Asks the predicate directly as well, so a refusal is pinned to the address check and not
        // just to the manager.
        Assert.False(WebAddress.IsOpenable(url));
    }

    [Fact]
    public void Sharing_saves_a_screenshot_in_the_data_folder_copies_the_invitation_and_says_so()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step();
        var social = SocialManager.instance(rig.H.Engine)!;
        social.ShareNative();
        // Nothing is copied within the call itself; the share finishes during the next frames.
        Assert.Null(rig.Os.Clipboard);
        rig.H.Step(3);

        var expected = "Join with me and play Quillet Blocks at here " + Details;
        Assert.Equal(expected, rig.Os.Clipboard);
        var path = Path.Combine(rig.DataDir, SocialManager.ShareFileName);
        Assert.Equal([path], rig.Os.Captures);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
        Assert.Equal(("Quillet Blocks", expected, path), social.LastShare);

        var notice = rig.H.FindNode("ShareNotice")!;
        var shown = ((Quillet.Platform.Nodes.TextVisual)notice.Find("Path")!.Visual!).Text;
        // A long path may lose its beginning to an ellipsis. Without that mark, the rest must be a
        // true ending of the full path, and the file name must survive.
        Assert.EndsWith(shown.TrimStart('…'), path);
        Assert.EndsWith(SocialManager.ShareFileName, shown);
        rig.H.Advance(SocialManager.NoticeSeconds + 0.2f);
        Assert.True(notice.IsDestroyed);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_share_notice_fades_over_its_last_half_second_whatever_the_frame_rate(int fps)
    {
        using var rig = ServiceRig.Create();
        rig.H.Step();
        SocialManager.instance(rig.H.Engine)!.ShareNative();
        rig.H.Step(3);
        var notice = rig.H.FindNode("ShareNotice")!;
        float dt = 1f / fps;
        void RunFor(float seconds)
        {
            // Frames go straight to the engine so that their length is the test's own, 1/30 or
            // 1/144 of a second.
            for (float t = 0f; t < seconds; t += dt)
            {
                rig.H.Engine.Frame(dt, default);
            }
        }

        // Stops 0.25 seconds before the end, halfway through the fade, where alpha is about 0.5.
        // The range leaves room for the frames already run and for rounding up to whole frames.
        RunFor(SocialManager.NoticeSeconds - 0.25f);
        Assert.False(notice.IsDestroyed);
        Assert.InRange(notice.Alpha, 0.3f, 0.7f);
        RunFor(0.35f);
        Assert.True(notice.IsDestroyed);
    }

    [Fact]
    public void A_given_text_is_shared_as_it_is_and_a_failed_capture_is_shared_without_a_picture()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step();
        rig.Os.CaptureFails = true;
        SocialManager.instance(rig.H.Engine)!.ShareNative("Beat my 1200 points!");
        rig.H.Step(3);
        Assert.Equal("Beat my 1200 points!", rig.Os.Clipboard);
        // The title and text stay; only the picture's path becomes null.
        Assert.Equal(("Quillet Blocks", "Beat my 1200 points!", (string?)null), SocialManager.instance(rig.H.Engine)!.LastShare);
        Assert.NotNull(rig.H.FindNode("ShareNotice"));
    }

    [Fact]
    public void The_sign_in_event_starts_with_an_empty_handler_and_reaches_subscribers()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step();
        var social = SocialManager.instance(rig.H.Engine)!;
        // Raised before anyone subscribes: this must not throw.
        social.RaiseAuthenticateGameServices(true);
        bool? got = null;
        social.OnAuthenticateGameServices += v => got = v;
        social.RaiseAuthenticateGameServices(false);
        // Null fails this check too, so the handler must really have been called with false.
        Assert.False(got);
    }
}
