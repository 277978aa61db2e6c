/*
 * Lets the autoplay bot play the slide game through the harness and judges it by its effects: the
 * lines it writes to its output, the requests the services recorded, and the state of the screens
 * and controller. The output writer is attached while services are registered, before the test
 * steps the game. Two bot tests start from a nearly lost saved board and one from a folder with no
 * save. The last test has no bot code of its own and calls the continue offer's decisions
 * directly.
 */
using Quillet.Game.App;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

public sealed class AutoplayTests
{
    /// <summary>
    /// Ten rows, top row first: single-cell bars stacked in column 0 from row 9 down to row 0. The
    /// bottom row keeps gaps between its bars, so there is still room to slide, for example the bar
    /// at column 4 to column 5.
    /// </summary>
    private static readonly string[] Doomed =
    [
        "a.......", "b.......", "c.......", "d.......", "e.......", "f.......", "g.......", "h.......", "a.......", "b.c.d.ee",
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_plays_through_the_pointer_and_each_lost_game_ends_exactly_once(int seed)
    {
        // The save starts at 50 points, in keeping with the nonzero score the first game-over line
        // has to show.
        var dir = PrepareDataDir(Save(Doomed, ["dd......", "ee......"], score: 50).ToJson());
        // No hammer or bomb in stock (and no advertisement to refill them): nothing saves the game.
        var store = new Quillet.Platform.Storage.PlayerPrefsStore(dir);
        // Writes through the same store, so one save of the store puts both counts on disk. That
        // has to happen before the harness opens the folder.
        var enc = new Quillet.Platform.Storage.EncipheredPrefs(store, CipherKey);
        enc.SetInt(Entity.KEY_HAMMER_ITEM, 0);
        enc.SetInt(Entity.KEY_BOMB_ITEM, 0);
        store.Save();
        var output = new StringWriter();
        {
            // No advertisement ever loads: whichever button the bot picks, the offer ends in a final game over.
            using var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: seed, dataDir: dir, autoplay: true,
                registerServices: e =>
                {
                    e.Services.Set<Quillet.Platform.Ads.IAdSdk>(new Quillet.Platform.Ads.ScriptedAdSdk { LoadSucceeds = false });
                    AutoplayBots.Of(e).Output = output;
                });
            var screens = h.Find<ScreenManager>()!;
            Assert.True(h.StepUntil(() => screens.GameOvers >= 1, 60f), "the doomed game never ended");
            // Runs on after the first loss so that the bot can lose further games; the counts
            // below are therefore compared with the screens' counter and not with 1.
            h.Step(600);
            var services = Services(h);
            int overs = services.Requests.Count(r => r == "over");
            int interstitials = services.Requests.Count(r => r == "interstitial");
            Assert.Equal(screens.GameOvers, interstitials);
            // The requests may be one ahead of the counter, which leaves room for a game that is
            // just ending when the 600 frames run out.
            Assert.True(overs >= screens.GameOvers && overs <= screens.GameOvers + 1);
            Assert.Equal(screens.GameOvers, h.SlideEntity().PlayCounter);
            var lines = output.ToString().Split('\n').Where(l => l.StartsWith("autoplay: game over", StringComparison.Ordinal)).ToList();
            Assert.Equal(screens.GameOvers, lines.Count);
            // Where the writer ends lines with a carriage return and line feed, splitting at the
            // line feed leaves the return behind, and the pattern would not match.
            Assert.Matches(@"^autoplay: game over mode=12 score=[1-9]\d* turns=\d+$", lines[0].TrimEnd('\r'));
        }
    }

    [Fact]
    public void On_a_high_stack_the_bot_spends_its_bomb_and_hammer_through_their_buttons()
    {
        var dir = PrepareDataDir(Save(Doomed, ["dd......", "ee......"]).ToJson());
        var output = new StringWriter();
        {
            using var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 2, dataDir: dir, autoplay: true, registerServices: e => AutoplayBots.Of(e).Output = output);
            var gc = Controller(h);
            // Waits for both stocks to reach zero; the checks after it show that the buttons were
            // used and that the bot reported each item.
            Assert.True(h.StepUntil(() => h.SlideEntity().HammerItem == 0 && h.SlideEntity().BombItem == 0, 30f), "the bot kept its items on a doomed board");
            Assert.True(gc.UI_Hammer_Item_Btn.userItem);
            Assert.True(gc.UI_Bomb_Item_Btn.userItem);
            var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay: item ", StringComparison.Ordinal)).ToList();
            Assert.Contains(lines, l => l.StartsWith("autoplay: item bomb ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("autoplay: item hammer ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void On_a_fresh_folder_the_bot_plays_the_tutorial_then_follows_a_hint_and_a_second_start_skips_the_tutorial()
    {
        var output = new StringWriter();
        // The random name means no save or preferences exist yet, which is what brings up the
        // tutorial.
        string dir = Path.Combine(Path.GetTempPath(), "quillet-sd-" + Guid.NewGuid().ToString("N"));
        {
            // Reads the whole output anew on each call, so it can be polled while stepping. Both
            // games write to the same output, so it also counts across the restart.
            string[] Lines(string prefix) => output.ToString().Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')).ToArray();
            // The inner scope ends the first game, after its quit, before the second one opens the
            // same folder.
            using (var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 5, dataDir: dir, autoplay: true, registerServices: e => AutoplayBots.Of(e).Output = output))
            {
                Assert.True(h.StepUntil(() => Lines("autoplay: tutorial done").Length > 0, 60f), "the bot never finished the tutorial");
                Assert.Equal(["autoplay: tutorial done rows=1,1,2,6"], Lines("autoplay: tutorial done"));
                Assert.True(h.StepUntil(() => Lines("autoplay: hint").Length > 0, 600f), "the bot never followed a hint");
                Assert.Matches(@"^autoplay: hint col=[0-7]->[0-7]$", Lines("autoplay: hint")[0]);
                h.Quit();
            }
            using var again = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 5, dataDir: dir, autoplay: true, registerServices: e => AutoplayBots.Of(e).Output = output);
            var gc = Controller(again);
            again.Step(600);
            Assert.False(gc.Tutorial_Flag);
            // Still the one line from the first game: the second start added none.
            Assert.Single(Lines("autoplay: tutorial done"));
        }
    }

    [Fact]
    public void A_second_decision_on_the_continue_offer_changes_nothing()
    {
        using var h = Start(Save(Doomed, ["dd......", "ee......"]));
        var gc = Controller(h);
        var screens = gc.screen_manager!;
        // This single slide is enough to lose the board and bring up the offer.
        Slide(h, 4, 0, 5f);
        Assert.True(h.StepUntil(() => gc.popup_manager!.IsShowing(UIPop.ContinuePopup), 10f));
        h.Advance(0.4f);
        // The first answer must stand: neither a repeated no nor a late yes may change it.
        screens.NoContinuePop();
        screens.NoContinuePop();
        screens.YesContinuePop();
        Assert.True(h.StepUntil(() => screens.GameOvers == 1, 10f));
        // Three more seconds give a second game over time to appear if one had been queued.
        h.Advance(3f);
        Assert.Equal(1, screens.GameOvers);
        Assert.Equal(1, Services(h).Requests.Count(r => r == "over"));
        // The flag is set although the offer was declined.
        Assert.True(gc.IsContinue, "the declined continue was not used");
    }
}
