/*
 * Plays the continue offer from a dead end to its outcome. DeadEndGame starts a game in which no
 * tray piece fits, PanelUp waits for the offer's panel, and the tests then decline, let time run
 * out, watch an advertisement or close the game. The offer's Stage leads the way: Pending, Panel,
 * Clearing while the chosen 5×5 square shakes, then None. The saved flag isSaveMe records that the
 * continue is spent, so it has to survive a restart of the program but not the start of a new
 * game.
 */
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Game.Prefs;
using Quillet.Platform.Ads;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Randomness;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The classic continue after the board fills up, played through its panel.</summary>
public sealed class ContinueTests
{
    // Nothing of the tray (a 3×3 square and a four-across) fits on a checkerboard.
    private static string[] Checkerboard(int n) =>
        Enumerable.Range(0, n).Select(r => string.Concat(Enumerable.Range(0, n).Select(c => (r + c) % 2 == 0 ? '1' : '.'))).ToArray();

    /// <summary>
    /// Builds a board whose holes are single cells, with a tray of two larger pieces, so the dead
    /// end is there from the start. Mode 10 gets a 10×10 board and other modes 8×8. The score must
    /// be above 0 for the offer to come, because a dead end at 0 deals again.
    /// </summary>
    private static ClassicRig DeadEndGame(int score = 500, int mode = 8, bool continueUsed = false)
    {
        var saved = ClassicRig.Saved(Checkerboard(mode == 10 ? 10 : 8), score, (12, 0, 1), (8, 1, 2));
        return ClassicRig.Start(mode: mode, saved: continueUsed ? ContinueUsed(saved) : saved);
    }

    /// <summary>The saved game, as written by a game whose continue has been used.</summary>
    private static string ContinueUsed(string saved)
    {
        // Sets the flag by parsing and writing the save again, so the rest of the text keeps the
        // format the game itself reads.
        var data = GameData.Parse(saved, 10, PieceCatalog.Count)!;
        data.isSaveMe = true;
        return data.ToJson();
    }

    private static ScriptedAdSdk Ads(ClassicRig rig) => (ScriptedAdSdk)rig.H.Engine.Services.Get<IAdSdk>();

    /// <summary>Waits for the panel to open and settle.</summary>
    private static SaveMe PanelUp(ClassicRig rig)
    {
        // Fails with a message if the panel does not come within three seconds. The further half
        // second lets it settle, and the counter still reads 5 when this returns, which the
        // countdown test relies on.
        var offer = rig.Manager.Modes.Continue;
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.Panel, 3f), "no continue panel");
        rig.H.Advance(0.5f);
        return offer.Panel!;
    }

    /// <summary>
    /// Counts the cells that are not empty; on the 8×8 checkerboard that is 32.
    /// </summary>
    private static int Filled(ClassicRig rig) => rig.Rows().Sum(r => r.Count(ch => ch != '.'));

    [Fact]
    public void A_dead_end_before_any_point_deals_again_and_offers_nothing()
    {
        using var rig = DeadEndGame(score: 0);
        rig.H.Advance(3f);
        Assert.Equal(ContinueStage.None, rig.Manager.Modes.Continue.Stage);
        Assert.False(rig.H.Data.isGameOver);
        // Five matches the two saved pieces, which stay in the tray, plus a deal of three.
        Assert.Equal(5, rig.Manager.blocks.Count);
    }

    [Fact]
    public void The_panel_counts_down_from_5_to_0_one_second_apart_and_the_board_dims()
    {
        using var rig = DeadEndGame();
        var offer = rig.Manager.Modes.Continue;
        // The offer passes through Pending first: after 0.3 seconds the panel exists but is not
        // shown, while the filled cells are already fading.
        Assert.Equal(ContinueStage.Pending, offer.Stage);
        rig.H.Advance(0.3f);
        Assert.False(offer.Panel!.IsShown);
        Assert.All(rig.Board.cells.Cast<Cell>().Where(c => c.IsFilled), c => Assert.True(c.node.Tint.A < 0.99f, "the board did not dim"));
        var panel = PanelUp(rig);
        Assert.Equal(7, rig.H.Data.idPopup);
        // a second look at the board (a rocket landing, say) leaves the offer standing
        rig.Manager.CheckAbilitiContinue();
        Assert.True(rig.Manager.IsLoaded, "the game ended under the panel");
        Assert.Equal(ContinueStage.Panel, offer.Stage);
        // Takes one reading at once and then one after each of five seconds, six in all, so a
        // skipped or doubled number shows up in the list.
        var seen = new List<int> { panel.Counter };
        for (int s = 0; s < 5; s++)
        {
            rig.H.Advance(1f);
            seen.Add(panel.Counter);
        }
        Assert.Equal([5, 4, 3, 2, 1, 0], seen);
    }

    /// <summary>
    /// Pairs each way out with the tag that the game-over log line must carry. Declining and
    /// letting the countdown run out share a tag, so running out of time has to end the game as the
    /// button does.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "decline", "Saveme ButtonNoThank" },
        { "countdown", "Saveme ButtonNoThank" },
        { "back", "Update SaveMe.instance.Hide" },
        { "skipped", "RewardSkip" },
        { "failed", "RewardFailed" },
        { "no advertisement", "Saveme ButtonOK no advertisement" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_way_out_but_a_watched_advertisement_ends_the_game(string how, string tag)
    {
        var log = new MemoryLogSink();
        using var rig = DeadEndGame();
        // Capturing begins once the rig is running, so the lines searched below come from the
        // panel and what follows it. Being declared last, the capture is also released before the
        // rig.
        using var capture = Log.Capture(log);
        var panel = PanelUp(rig);
        var ads = Ads(rig);
        switch (how)
        {
            case "decline":
                rig.H.Tap(panel.BtnNoThank);
                break;
            case "countdown":
                // The counter reaches 0 five seconds after PanelUp returns; the extra half second
                // lets the ending follow.
                rig.H.Advance(5.5f);
                break;
            case "back":
                rig.H.PressBack();
                break;
            case "skipped":
                ads.ShowOutcome = ScriptedShow.Skip;
                rig.H.Tap(panel.BtnOk);
                break;
            case "failed":
                ads.ShowOutcome = ScriptedShow.FailShow;
                rig.H.Tap(panel.BtnOk);
                break;
            case "no advertisement":
                // Turns loading off and gets rid of each rewarded advertisement, so that none is
                // ready although one was when the panel opened. The check on IsRewardReady
                // confirms this before the button is tapped.
                ads.AutoLoad = false;
                ads.Rewarded!.Close(false);
                foreach (var r in ads.Rewardeds)
                {
                    r.Destroy();
                }
                ads.LoadSucceeds = false;
                // the advertisement went away while the panel counted down
                Assert.False(Quillet.Game.Services.AdMobController.instance(rig.H.Engine)!.IsRewardReady());
                rig.H.Tap(panel.BtnOk);
                break;
        }
        rig.H.Advance(0.5f);
        Assert.True(rig.H.Data.isGameOver);
        Assert.True(log.Contains("@LOG GameOverFunction posCall:" + tag), string.Join("\n", log.Lines.Select(l => l.Message)));
        // The save must be gone, or the next start would bring the finished game back.
        Assert.Null(rig.Prefs.GetString(ClassicRig.KeyOf(8)));
        Assert.True(rig.H.StepUntil(() => GameOverController.instance(rig.H.Engine)!.IsOpen, 6f), "no game-over panel");
    }

    [Fact]
    public void A_watched_advertisement_shakes_and_empties_a_5x5_square_and_play_goes_on()
    {
        using var rig = DeadEndGame();
        // Counted before the reward, to show later that the cells stay on the board while they
        // shake.
        int before = Filled(rig);
        var panel = PanelUp(rig);
        rig.H.Tap(panel.BtnOk);
        var offer = rig.Manager.Modes.Continue;
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.Clearing, 2f));
        var square = offer.LastSquare!.Value;
        // The square is five wide and stays off the last row and column, so on an 8×8 board it
        // starts at 0, 1 or 2.
        Assert.InRange(square.X, 0, 2);
        Assert.InRange(square.Y, 0, 2);
        // the board keeps its cells while they shake
        rig.H.Advance(2f);
        Assert.True(rig.Board.SaveMePending > 0);
        Assert.Equal(before, Filled(rig));
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.None, 3f));
        var rows = rig.Rows();
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                char expected = square.Contains(i, j) ? '.' : Checkerboard(8)[7 - i][j];
                Assert.Equal(expected, rows[7 - i][j]);
            }
        }
        Assert.False(rig.H.Data.isGameOver);
        Assert.False(rig.H.Data.isPauseGame);
        Assert.True(rig.Manager.isSaveMe);
        // the tray's pieces fit in the emptied square
        Assert.Contains(rig.Manager.blocks, b => b.isVisible);
    }

    [Fact]
    public void A_game_whose_continue_was_used_ends_at_its_next_dead_end_even_with_an_advertisement_ready()
    {
        using var rig = DeadEndGame(continueUsed: true);
        // An advertisement is ready, so the missing offer can be put down to the spent continue
        // alone.
        Assert.True(Quillet.Game.Services.AdMobController.instance(rig.H.Engine)!.IsRewardReady());
        Assert.True(rig.H.Data.isGameOver);
        Assert.Equal(ContinueStage.None, rig.Manager.Modes.Continue.Stage);
    }

    [Fact]
    public void Closing_the_game_while_the_panel_is_up_loses_nothing_and_the_offer_comes_again()
    {
        using var rig = DeadEndGame();
        PanelUp(rig);
        rig.Restart();
        Assert.Equal(Checkerboard(8), rig.Rows());
        Assert.Equal(500, rig.Manager.score);
        // After the restart the game must not be over with nothing on offer: either it is still
        // running or an offer is under way. PanelUp then shows that the panel does come again.
        Assert.False(rig.H.Data.isGameOver && rig.Manager.Modes.Continue.Stage == ContinueStage.None);
        PanelUp(rig);
    }

    /// <summary>
    /// The rows cover a first best on each board size, and a stored best of 900 that a score of 500
    /// must leave alone.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 500, 500)]
    [InlineData(10, 0, 500, 500)]
    [InlineData(8, 900, 500, 900)]
    public void A_game_killed_while_the_panel_is_up_has_the_best_it_reached_on_disk(int mode, int storedBest, int score, int best)
    {
        // The 10×10 and 8×8 modes keep their best scores under separate keys.
        var key = mode == 10 ? PrefKeys.BEST : PrefKeys.BEST0808;
        var saved = ClassicRig.Saved(Checkerboard(mode), score, (12, 0, 1), (8, 1, 2));
        // The old best is written and flushed before the game starts, so the game finds it as an
        // earlier run would have left it.
        using var rig = ClassicRig.Start(mode: mode, saved: saved, prepare: dir =>
        {
            var prefs = new FilePrefs(dir);
            prefs.SetInt(key, storedBest);
            prefs.Flush();
        });
        PanelUp(rig);
        Assert.Equal(best, rig.Prefs.GetInt(key));
        // killed here: no more frames, no quit; the next start reads only the disk
        Assert.Equal(best, new FilePrefs(rig.DataDir).GetInt(key));
    }

    [Fact]
    public void Closing_the_game_while_the_square_shakes_keeps_the_reward()
    {
        using var rig = DeadEndGame();
        var panel = PanelUp(rig);
        rig.H.Tap(panel.BtnOk);
        var offer = rig.Manager.Modes.Continue;
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.Clearing, 2f));
        var square = offer.LastSquare!.Value;
        // Two seconds into the shake the cells are still on the board, so the restart has to carry
        // out the clearing that was pending.
        rig.H.Advance(2f);
        rig.Restart();
        var rows = rig.Rows();
        Assert.All(Enumerable.Range(square.X, 5), i => Assert.All(Enumerable.Range(square.Y, 5), j => Assert.Equal('.', rows[7 - i][j])));
        // The continue counts as spent after the restart too, so the reward is kept but cannot be
        // had twice.
        Assert.True(rig.Manager.isSaveMe);
        Assert.False(rig.H.Data.isGameOver);
    }

    [Fact]
    public void A_restart_from_the_settings_begins_a_game_with_its_own_continue()
    {
        using var rig = ClassicRig.Start(saved: ContinueUsed(ClassicRig.Saved(ClassicRig.Empty(8), 900, (0, 0, 1))));
        // Confirms the flag was loaded as used, so finding it false at the end proves that the
        // restart reset it.
        Assert.True(rig.Manager.isSaveMe);
        rig.H.Tap(rig.H.FindNode("BtnPause")!);
        rig.H.Advance(0.5f);
        rig.H.Tap(rig.SettingsButton("BtnReset"));
        rig.H.Advance(2f);
        Assert.Equal(0, rig.Manager.score);
        Assert.False(rig.Manager.isSaveMe);
    }

    [Fact]
    public void In_the_time_mode_the_clock_stands_still_from_the_dead_end_until_the_square_starts_to_shake()
    {
        // Replaces the stored time by matching its exact text. If the save wrote that field
        // differently the time would stay 0, and the range check below would fail.
        var saved = ClassicRig.Saved(Checkerboard(8), 500, (12, 0, 1), (8, 1, 2)).Replace("\"countTimeLeft\": 0.0", "\"countTimeLeft\": 60.0");
        using var rig = ClassicRig.Start(mode: 9, saved: saved);
        var time = rig.Manager.Modes.Time;
        float atDeadEnd = time.TimeLeft;
        Assert.InRange(atDeadEnd, 55f, 60f);
        var panel = PanelUp(rig);
        rig.H.Advance(2f);
        // An exact comparison of floats is right here: a clock that stands still leaves the value
        // untouched, and a single tick would change it.
        Assert.Equal(atDeadEnd, time.TimeLeft);
        rig.H.Tap(panel.BtnOk);
        var offer = rig.Manager.Modes.Continue;
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.Clearing, 2f));
        // The clock still shows the same time 1.2 seconds into the Clearing stage; it is next read
        // three seconds after the continue is done, when it must have run.
        rig.H.Advance(1.2f);
        Assert.Equal(atDeadEnd, time.TimeLeft);
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.None, 5f));
        rig.H.Advance(3f);
        Assert.True(time.TimeLeft < atDeadEnd, "the clock did not run again");
    }

    [Fact]
    public void A_rocket_in_the_square_goes_off_and_clears_its_whole_row_and_column()
    {
        // Squares start at 0, 1 or 2 and span five cells, so each holds rows 2 to 4 and columns 2
        // to 4, and with them (2, 3). That cell is filled on the checkerboard, so the search finds
        // it, and status 4 turns it into a rocket.
        var data = GameData.Parse(ClassicRig.Saved(Checkerboard(8), 500, (12, 0, 1), (8, 1, 2)), 8, PieceCatalog.Count)!;
        // (2, 3) lies in every square a continue can draw on 8×8
        int k = data.cells.FindIndex(c => c.i == 2 && c.j == 3);
        data.cells[k] = data.cells[k] with { status = 4 };
        using var rig = ClassicRig.Start(saved: data.ToJson());
        var panel = PanelUp(rig);
        rig.H.Tap(panel.BtnOk);
        var offer = rig.Manager.Modes.Continue;
        Assert.True(rig.H.StepUntil(() => offer.Stage == ContinueStage.None, 8f));
        // The stage can be back at None while the rocket is still in flight, so the row and column
        // are read only after it lands. Cells (2, 7) and (6, 3) are both filled at the start.
        Assert.True(rig.H.StepUntil(() => !rig.Manager.Modes.Rocket.IsFlying, 3f));
        // beyond the square, on the rocket's row and column
        Assert.False(rig.Board.IsActiveCell(2, 7));
        Assert.False(rig.Board.IsActiveCell(6, 3));
        Assert.False(rig.H.Data.isGameOver);
    }

    [Fact]
    public void A_square_with_nothing_in_it_completes_the_continue_without_a_shake()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 40, (0, 0, 1)));
        bool done = false;
        // Calls the board directly on an empty square: the callback must still come once the wait
        // has passed, or the continue would hang with nothing to shake.
        rig.Board.EatCellsSaveMe(0, 0, () => done = true);
        rig.H.Advance(Cells.SaveMeShakeWait + 0.05f);
        Assert.True(done);
        Assert.Equal(0, rig.Board.SaveMePending);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void The_square_never_reaches_the_last_row_or_column(int n)
    {
        // A fixed seed gives the same 400 draws on each run, enough to meet each possible start.
        var random = new SeededRandom(3);
        var xs = new HashSet<int>();
        var ys = new HashSet<int>();
        for (int k = 0; k < 400; k++)
        {
            var s = SaveMeSquare.Draw(random, n);
            xs.Add(s.X);
            ys.Add(s.Y);
            Assert.False(s.Contains(n - 1, s.Y) || s.Contains(s.X, n - 1));
        }
        // For n = 8 the starts are 0 to 2 and for n = 10 they are 0 to 4. The largest start, n -
        // 6, reaches n - 2, one short of the last row or column.
        Assert.Equal(Enumerable.Range(0, n - 5).ToHashSet(), xs);
        Assert.Equal(Enumerable.Range(0, n - 5).ToHashSet(), ys);
    }
}
