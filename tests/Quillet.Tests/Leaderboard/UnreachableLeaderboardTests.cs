/*
 * Plays server failures through ScreenRig's scripted responder and checks what the leaderboard
 * popup tells the player. Downloads that fail must show a message with a retry button, an empty
 * table must not, and a refused rename must give its reason and keep the name.
 */
using Quillet.Game;
using Quillet.Game.Leaderboard;
using Quillet.Platform.Net;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.Leaderboard;

/// <summary>A server that cannot be reached is not an empty table, and a refused rename is not silence.</summary>
public sealed class UnreachableLeaderboardTests
{
    [Theory]
    [InlineData("refused")]
    [InlineData("error status")]
    [InlineData("not the tables")]
    public void An_unreachable_server_says_so_with_a_retry_that_fetches_the_table_when_it_is_back(string how)
    {
        // the server is down from the start: nothing was ever downloaded
        bool down = true;
        // The lambda captures down, so clearing it later changes the next replies without a new
        // rig. The third case is a successful HTTP reply whose body is not the expected data, and
        // it counts as unreachable too.
        using var rig = new ScreenRig(responder: r => down
            ? how switch
            {
                "refused" => HttpReply.Failed("Connection refused (127.0.0.1:5080)"),
                "error status" => HttpReply.Status(503, "", "Service Unavailable"),
                _ => HttpReply.Ok("<html>captive portal</html>"),
            }
            : r.Url.Contains("get-leader-board") ? ClientRig.Ok(ClientRig.Tables("Me", "Ann", "Bob", "Cy")) : ClientRig.Ok("{\"name\":\"Me\"}"));

        var screen = rig.Open();
        Assert.Equal(UILeaderBoardController.UnreachableText, screen.StatusText);
        var retry = screen.Node.FindDeep("BtnRetry")!;
        Assert.True(retry.ActiveInHierarchy);
        Assert.False(screen.loadingObject.ActiveSelf);

        down = false;
        int before = rig.Downloads.Count();
        rig.TapButton("BtnRetry");
        // One tap sends exactly one download.
        Assert.Equal(before + 1, rig.Downloads.Count());
        Assert.Equal("", screen.StatusText);
        Assert.False(retry.ActiveInHierarchy);
        Assert.Equal(["Ann", "Bob", "Cy"], screen.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.NameText));
    }

    [Fact]
    public void A_table_the_server_sends_empty_reads_no_scores_yet_without_a_retry()
    {
        using var rig = new ScreenRig();
        // The default responder reads this at each request, so setting it before Open is early
        // enough.
        rig.TablesJson = ClientRig.Tables("Me");
        var screen = rig.Open();
        Assert.Equal(UILeaderBoardController.EmptyText, screen.StatusText);
        Assert.False(screen.Node.FindDeep("BtnRetry")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The last case arrives with HTTP 200 and carries its refusal only in the envelope's code, so
    /// it is reported as an answer not understood and not as a server error.
    /// </summary>
    [Theory]
    [InlineData("refused", "The leaderboard could not be reached.")]
    [InlineData("400", "The server did not accept this name.")]
    [InlineData("500", "The server answered with an error (500).")]
    [InlineData("code 409", "The server's answer was not understood.")]
    public void A_refused_rename_tells_why_and_keeps_the_old_name(string how, string reason)
    {
        using var rig = new ScreenRig();
        var screen = rig.Open();
        // Swapped only after Open, so the popup has loaded normally and the rename alone fails;
        // other requests still get the tables.
        rig.Http.Responder = r => r.Url.EndsWith("set-name")
            ? how switch
            {
                "refused" => HttpReply.Failed("Connection refused (127.0.0.1:5080)"),
                "400" => HttpReply.Status(400, "{\"code\":\"400\",\"data\":null}", "Bad Request"),
                "500" => HttpReply.Status(500),
                _ => HttpReply.Ok(ClientRig.Envelope("null", "\"409\"")),
            }
            : ClientRig.Ok(rig.TablesJson);
        rig.TapButton("BtnRename");
        // More presses than the old name "Me" needs, so the field is empty before typing.
        for (int i = 0; i < 25; i++)
        {
            rig.H.PressBackspace();
        }
        rig.H.Type("Zed");
        rig.H.PressEnter();
        rig.H.Advance(0.5f);

        Assert.True(screen.noti.ActiveSelf);
        var text = ((TextVisual)screen.noti.FindDeep("Text")!.Visual!).Text;
        Assert.Equal("Rename failed.\n" + reason, text);
        Assert.Equal("Me", LeaderboardManager.Instance(rig.H.Engine)!.userName);
        // The notice has to be the current popup as well as visible.
        Assert.Equal(UILeaderBoardController.PopupNotice, rig.H.Data.idPopup);
    }
}
