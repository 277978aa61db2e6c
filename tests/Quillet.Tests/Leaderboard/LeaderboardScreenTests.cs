/*
 * Drives the leaderboard popup inside a running game: taps, typing, dragging and the Back key go
 * in, and the tests read rows, popup state and sent requests. Opening the popup or switching tabs
 * requests a board, and the reply refills the rows a few frames later. Data.idPopup tells which
 * layer takes input: 0 when none is open, 3 for the board, 4 for the offline notice and 5 for the
 * rename box. Tests advance time after closing a layer, because its node stays active for a
 * moment.
 */
using Quillet.Game;
using Quillet.Game.Leaderboard;
using Quillet.Game.Prefs;
using Quillet.Platform.Net;

namespace Quillet.Tests.Leaderboard;

public sealed class LeaderboardScreenTests
{
    /// <summary>
    /// The total and the number of listed entries are set separately so that they can disagree.
    /// Scores fall from 1000 by one, and each entry claims rank 5, which shows whether rows use
    /// their position or the sent rank.
    /// </summary>
    private static string Table(int total, int listed, string key = "drop") =>
        "{\"" + key + "\":{\"current_user\":{\"name\":\"Me\",\"score\":7,\"rank\":42},\"total\":" + total + ",\"_players\":["
        + string.Join(",", Enumerable.Range(0, listed).Select(i => "{\"name\":\"P" + i + "\",\"score\":" + (1000 - i) + ",\"rank\":5}")) + "]}}";

    [Fact]
    public void Starting_the_game_registers_the_device_and_then_downloads_without_logging_the_token()
    {
        using var rig = new ScreenRig();
        var device = rig.H.Engine.Services.Get<Quillet.Platform.Storage.DeviceId>().Value;

        // The rig has already run its first frames, so registration and download are both in the
        // list without a step here.
        var init = rig.Http.Sent[0];
        Assert.Equal(ClientRig.Url + "init-game", init.Url);
        Assert.Equal(device, init.Field("device_id"));
        Assert.Equal(ClientRig.Token, init.Header("Authorization"));
        Assert.Equal(ClientRig.Url + "get-leader-board?device_id=" + device + "&mode=drop", rig.Http.Sent[1].Url);
        Assert.Equal(ClientRig.Token, rig.Http.Sent[1].Header("Authorization"));
        Assert.DoesNotContain(rig.Logs.Lines, l => l.Message.Contains(ClientRig.Token));
    }

    [Fact]
    public void Opening_asks_for_the_slide_drop_board_and_fills_its_rows_and_the_own_row()
    {
        using var rig = new ScreenRig();
        rig.Http.ClearSent();
        var screen = rig.Open();

        Assert.Equal(3, rig.H.Data.idPopup);
        Assert.True(screen.IsOpen);
        Assert.EndsWith("&mode=drop", Assert.Single(rig.Downloads).Url);
        var shown = screen.Rows.Where(r => r.Node.ActiveSelf).ToArray();
        // List ranks come from the row's position, as the reply gives 77 for each entry; the own
        // row below shows the rank 4 that was sent.
        Assert.Equal(["1", "2", "3"], shown.Select(r => r.RankText));
        Assert.Equal(["Ann", "Bob", "Cy"], shown.Select(r => r.NameText));
        Assert.Equal(["100", "90", "80"], shown.Select(r => r.ScoreText));
        Assert.Equal(("4", "Me", "55"), (screen.CurrentUserRow.RankText, screen.CurrentUserRow.NameText, screen.CurrentUserRow.ScoreText));
        Assert.True(screen.CurrentUserRow.Node.ActiveSelf);
        Assert.Equal("Me", screen.inputField.Text);
        // The 100 rows exist from the start and are switched on or off, so a test has to filter by
        // ActiveSelf to see what is shown.
        Assert.Equal(100, screen.Rows.Count);
        Assert.Equal("LeaderboardItem_99", screen.Rows[99].Node.Name);
        // strips alternate from the first row: lighter, opaque, lighter…
        Assert.Equal([0.75f, 1f, 0.75f], screen.Rows.Take(3).Select(r => r.bg.Tint.A));
    }

    /// <summary>
    /// A total of 250 with 250 entries is capped at 100, a total of 3 hides seven of ten entries,
    /// and a total of 50 cannot show more than the 5 sent. A negative total counts as zero.
    /// </summary>
    [Theory]
    [InlineData(250, 250, 100)]
    [InlineData(3, 10, 3)]
    [InlineData(50, 5, 5)]
    [InlineData(0, 4, 0)]
    [InlineData(-3, 4, 0)]
    public void Rows_show_the_smaller_of_100_total_and_the_entries_sent(int total, int listed, int rows)
    {
        using var rig = new ScreenRig();
        rig.TablesJson = Table(total, listed);
        var screen = rig.Open();

        var shown = screen.Rows.Where(r => r.Node.ActiveSelf).ToArray();
        Assert.Equal(rows, shown.Length);
        Assert.Equal(Enumerable.Range(1, rows).Select(i => i.ToString()), shown.Select(r => r.RankText));
        // The notice depends on the rows shown and not on the entries sent: with total 0 it
        // appears although four were listed.
        Assert.Equal(rows == 0 ? "No scores yet" : "", screen.StatusText);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_within_its_rows_and_new_tables_start_at_the_top()
    {
        using var rig = new ScreenRig();
        rig.TablesJson = Table(30, 30);
        var screen = rig.Open();
        var view = screen.ScrollView;
        Assert.Equal(0f, view.Offset);

        var at = new System.Numerics.Vector2(view.Node.Position.X, view.Node.Position.Y);
        // The pointer goes from 200 under the view's position to 200 over it in eight moves of 50,
        // a drag of 400 in Y, which the offset follows one to one.
        rig.H.PressCanvas(at - new System.Numerics.Vector2(0f, 200f));
        for (int i = 1; i <= 8; i++)
        {
            rig.H.MoveCanvas(at - new System.Numerics.Vector2(0f, 200f - i * 50f));
        }
        rig.H.ReleaseCanvas(at + new System.Numerics.Vector2(0f, 200f));
        Assert.Equal(400f, view.Offset, 1f);

        // far past the end stops at the last row
        view.ScrollTo(1e6f);
        // Thirty rows of 64 make 1920; less the 640 that fit in the view, the furthest offset is
        // 1280.
        Assert.Equal(30 * 64f - 640f, view.Offset);

        // A fresh download resets the offset, even for the board already shown.
        LeaderboardManager.Instance(rig.H.Engine)!.GetLeaderboard(ETypeGame.Vantrel);
        rig.H.Step(2);
        Assert.Equal(0f, view.Offset);
    }

    /// <summary>
    /// A name of exactly 15 characters stays as it is; a longer one keeps up to 15 and gains three
    /// dots. An emoji takes two UTF-16 units: after 14 letters it would straddle the cut, so it is
    /// dropped whole, while after 13 it ends exactly at 15 and stays.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKLMNO...")]
    [InlineData("ABCDEFGHIJKLMNO", "ABCDEFGHIJKLMNO")]
    [InlineData("", "")]
    // an emoji across the cut is kept whole rather than halved into an unprintable character
    [InlineData("ABCDEFGHIJKLMN\U0001F600XYZ", "ABCDEFGHIJKLMN...")]
    [InlineData("ABCDEFGHIJKLM\U0001F600XYZ", "ABCDEFGHIJKLM\U0001F600...")]
    public void Long_names_are_cut_after_15_characters(string name, string shown)
    {
        Assert.Equal(shown, LeaderboardItemController.CutName(name));
    }

    [Fact]
    public void Tabs_switch_boards_and_the_shown_tab_sends_nothing()
    {
        using var rig = new ScreenRig();
        // The reply fills the 8x8 table alone, so the drop tab shown at first has no rows and the
        // rows after the tap must come from the switch.
        rig.TablesJson = Table(2, 2, "classc8x8");
        var screen = rig.Open();
        Assert.True(screen.IsTabLit(ETypeGame.Vantrel));
        Assert.DoesNotContain(screen.Rows, r => r.Node.ActiveSelf);
        rig.Http.ClearSent();

        rig.TapButton("Tab8x8");
        Assert.EndsWith("&mode=8x8", Assert.Single(rig.Downloads).Url);
        Assert.True(screen.IsTabLit(ETypeGame.Classic8x8));
        Assert.False(screen.IsTabLit(ETypeGame.Vantrel));
        Assert.Equal(["P0", "P1"], screen.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.NameText));

        rig.TapButton("Tab8x8");
        // Still one download: tapping the lit tab does not ask again.
        Assert.Single(rig.Downloads);

        rig.TapButton("TabTime");
        rig.TapButton("TabBomb");
        rig.TapButton("TabVantrel");
        // The mode is the last query parameter, so the text after the final = is the board's key;
        // the order matches the four switches.
        Assert.Equal(["8x8", "timer", "bomb", "drop"], rig.Downloads.Select(r => r.Url[(r.Url.LastIndexOf('=') + 1)..]));

        // the choice survives closing and reopening
        rig.TapButton("TabTime");
        screen.Hide();
        rig.H.Advance(0.5f);
        Assert.False(screen.Frame.ActiveSelf);
        rig.Open();
        Assert.True(screen.IsTabLit(ETypeGame.Time));
        Assert.EndsWith("&mode=timer", rig.Downloads.Last().Url);
    }

    /// <summary>
    /// Follows one name through the box: cleared, filtered, refused as too short, cut at the
    /// maximum, shortened by one and finally sent.
    /// </summary>
    [Fact]
    public void Renaming_takes_typed_text_of_3_to_20_printable_characters()
    {
        using var rig = new ScreenRig();
        var screen = rig.Open();
        // Set before the box opens, because the box starts from this local name and not from the
        // one on the board.
        rig.H.Data.namePlayer = "Local1";
        rig.TapButton("BtnRename");
        Assert.Equal(5, rig.H.Data.idPopup);
        Assert.True(screen.inputField.Focused);
        Assert.Equal("Local1", screen.inputField.Text);

        // More presses than there are characters, so Backspace on an empty field has to be
        // harmless too.
        for (int i = 0; i < 25; i++)
        {
            rig.H.PressBackspace();
        }
        Assert.Equal("", screen.inputField.Text);
        // The control character, tab and newline are dropped, leaving two characters, one short of
        // the minimum.
        rig.H.Type("a\u0001b\t\n");
        Assert.Equal("ab", screen.inputField.Text);
        rig.Http.ClearSent();
        // Enter and the OK button apply the same length rule: nothing is sent and the box stays
        // open.
        rig.H.PressEnter();
        rig.TapButton("BtnOK");
        Assert.Empty(rig.Http.Sent);
        Assert.Equal(5, rig.H.Data.idPopup);

        // These 24 letters after "ab" would make 26; the field stops at 20, ending in t, and the
        // Backspace leaves 19.
        rig.H.Type("cdefghijklmnopqrstuvwxyz");
        Assert.Equal("abcdefghijklmnopqrst", screen.inputField.Text);
        rig.H.PressBackspace();
        rig.TablesJson = ClientRig.Tables("abcdefghijklmnopqrs", "Ann");
        rig.H.PressEnter();
        var rename = Assert.Single(rig.Http.Sent);
        Assert.Equal([new("name", "abcdefghijklmnopqrs"), new("device_id", rig.H.Engine.Services.Get<Quillet.Platform.Storage.DeviceId>().Value)], rename.Form!);
        // The box closes as soon as the rename is sent, before any reply.
        Assert.Equal(3, rig.H.Data.idPopup);
        // These frames let the rename reply, the refresh it triggers and the refreshed tables
        // arrive in turn.
        rig.H.Step(3);
        Assert.Equal("abcdefghijklmnopqrs", LeaderboardManager.Instance(rig.H.Engine)!.userName);
        Assert.EndsWith("&mode=drop", rig.Http.Sent[^1].Url);
        // The full 19-character name is stored, while the row shows its first 15 and the dots.
        Assert.Equal("abcdefghijklmno...", screen.CurrentUserRow.NameText);
        Assert.Contains(rig.Logs.Lines, l => l.Message == "@LOG OKRename");
    }

    /// <summary>
    /// Back removes one layer at a time, so idPopup goes from 4 to 3, from 5 to 3, and from 3 to 0.
    /// Quitting is requested only by a press made with no popup left.
    /// </summary>
    [Fact]
    public void Back_closes_the_notice_the_rename_box_and_then_the_popup_but_not_the_game()
    {
        using var rig = new ScreenRig(online: false);
        var screen = rig.Open();
        Assert.True(screen.IsOpen);
        Assert.True(screen.noti.ActiveSelf);
        Assert.Equal(UILeaderBoardController.OfflineText, screen.noti.FindDeep("Text")!.Visual is Quillet.Platform.Nodes.TextVisual t ? t.Text : null);
        Assert.Equal("Offline", screen.StatusText);
        Assert.False(screen.CurrentUserRow.Node.ActiveSelf);
        // Offline, the notice opens on top of the board and takes the input first.
        Assert.Equal(4, rig.H.Data.idPopup);
        Assert.Empty(rig.Http.Sent);

        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(screen.noti.ActiveSelf);
        Assert.True(screen.Frame.ActiveSelf);
        Assert.Equal(3, rig.H.Data.idPopup);

        // offline the tabs still switch (to empty tables)
        rig.TapButton("TabBomb");
        Assert.True(screen.IsTabLit(ETypeGame.Bomb));
        Assert.Empty(rig.Http.Sent);

        screen.SetActiveRename(true);
        Assert.Equal(5, rig.H.Data.idPopup);
        rig.H.PressBack();
        // The popup id returns to the board at once, without waiting for time to pass.
        Assert.Equal(3, rig.H.Data.idPopup);
        Assert.True(screen.Frame.ActiveSelf);

        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(screen.Frame.ActiveSelf);
        Assert.False(screen.imageShadow.ActiveSelf);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.False(rig.H.Engine.QuitRequested);

        // With idPopup at 0 nothing is left to close, so this press reaches the game.
        rig.H.PressBack();
        Assert.True(rig.H.Engine.QuitRequested);
    }

    [Fact]
    public void A_download_while_closed_still_refreshes_the_rows_and_a_failed_one_keeps_them()
    {
        using var rig = new ScreenRig();
        // Takes the screen without opening it, so the rows can be filled while its frame is
        // inactive.
        var screen = rig.Screen;
        LeaderboardManager.Instance(rig.H.Engine)!.GetLeaderboard(ETypeGame.Vantrel);
        rig.H.Step(2);
        Assert.False(screen.Frame.ActiveSelf);
        Assert.Equal(3, screen.Rows.Count(r => r.Node.ActiveSelf));

        rig.Http.Responder = _ => HttpReply.Failed("Connection refused");
        // Showing the popup requests a download that fails; the rows from the earlier one must
        // survive it.
        screen.Show();
        rig.H.Advance(0.5f);
        Assert.Equal(["Ann", "Bob", "Cy"], screen.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.NameText));
    }

    /// <summary>
    /// The key selects the board, and both BEST and the literal "BestScore" lead to "drop". The
    /// value is stored under the key it was given.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.BEST, "drop")]
    [InlineData(PrefKeys.BEST0808, "8x8")]
    [InlineData(PrefKeys.BEST0808R, "timer")]
    [InlineData(PrefKeys.BEST0808B, "bomb")]
    [InlineData("BestScore", "drop")]
    public void A_classic_best_score_is_stored_and_submitted_to_its_board(string key, string board)
    {
        using var rig = new ScreenRig();
        rig.Http.ClearSent();
        UILeaderBoardController.SetBestScore(rig.H.Engine, key, 4321);

        Assert.Equal(4321, FilePrefs.Of(rig.H.Engine).GetInt(key));
        // Storing and sending happen within the same call; no frame runs in between.
        var save = Assert.Single(rig.Http.Sent);
        Assert.Equal(board, save.Field("mode"));
        Assert.Equal("4321", save.Field("score"));
    }

    [Fact]
    public void A_sign_in_submits_the_four_classic_bests_and_then_opens_the_board()
    {
        using var rig = new ScreenRig();
        // Just two of the four bests are set, to show that the missing ones are still submitted,
        // as 0.
        FilePrefs.Of(rig.H.Engine).SetInt(PrefKeys.BEST0808, 80);
        FilePrefs.Of(rig.H.Engine).SetInt(PrefKeys.BEST0808B, 11);
        var screen = rig.Screen;
        rig.Http.ClearSent();

        // A failed sign-in neither submits scores nor opens the board, even after half a second.
        screen.SocialManager_OnAuthenticateGameServices(false);
        rig.H.Advance(0.5f);
        Assert.Empty(rig.Http.Sent);

        Quillet.Game.Services.SocialManager.instance(rig.H.Engine)!.RaiseAuthenticateGameServices(true);
        // The saves go out during the event itself, in a fixed order of drop, 8x8, timer and bomb.
        var saves = rig.Http.Sent.Where(r => r.Url.EndsWith("save-score")).Select(r => (r.Field("mode"), r.Field("score"))).ToArray();
        Assert.Equal([("drop", "0"), ("8x8", "80"), ("timer", "0"), ("bomb", "11")], saves);
        // The popup opens after a short delay: still closed right after the event, open 0.3
        // seconds later.
        Assert.False(screen.Frame.ActiveSelf);
        rig.H.Advance(0.3f);
        Assert.True(screen.Frame.ActiveSelf);
    }
}
