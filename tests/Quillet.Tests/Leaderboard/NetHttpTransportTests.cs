/*
 * Exercises the HTTP transport over real loopback sockets, first by itself and then beneath the
 * leaderboard client and the whole game. A completion is delivered only when the transport is
 * pumped, so the tests drive it themselves: Run pumps it directly, and the later tests step a
 * client or a game until a condition holds. The waiting loops written here have a wall-clock
 * deadline, so a lost reply ends in a failed test and not in a hang. Servers listen on ports
 * picked at run time, and their addresses are known only after they have started.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Quillet.Game;
using Quillet.Game.Leaderboard;
using Quillet.Platform.Net;
using HttpRequest = Quillet.Platform.Net.HttpRequest;

namespace Quillet.Tests.Leaderboard;

/// <summary>The real HTTP seam against small servers on loopback, and the client against the reference server.</summary>
public sealed class NetHttpTransportTests
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so the address can be read only after StartAsync.
    /// The caller owns the returned app and has to dispose it.
    /// </summary>
    private static async Task<(WebApplication App, string Url)> StartTestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // One-byte characters make this body exactly one byte longer than the default limit, the
        // smallest reply that must be refused.
        app.MapGet("/big", () => Results.Text(new string('x', NetHttpTransport.DefaultMaxReplyBytes + 1)));
        app.MapGet("/fits", () => Results.Text(new string('y', 1000)));
        app.MapGet("/slow", async (HttpContext c) =>
        {
            // The wait outlasts the 400 ms timeout of the test that calls it. RequestAborted ends
            // it when the client hangs up, so no handler lingers while the app shuts down.
            await Task.Delay(3000, c.RequestAborted);
            return Results.Text("late");
        });
        app.MapGet("/fail", () => Results.Text("nope", statusCode: 500));
        // The target is a port this server does not listen on, so a followed redirect could not
        // come back with this server's 302.
        app.MapGet("/moved", () => Results.Redirect("http://127.0.0.1:9/elsewhere"));
        app.MapPost("/echo", async (HttpContext c) =>
        {
            var form = await c.Request.ReadFormAsync();
            // Joins the raw header, the content type and the decoded form fields, so one string
            // comparison covers all that was sent.
            return Results.Text($"{c.Request.Headers.Authorization}|{c.Request.ContentType}|{string.Join("&", form.Select(f => f.Key + "=" + f.Value))}");
        });
        await app.StartAsync();
        return (app, Quillet.LeaderboardServer.LeaderboardServerApp.Addresses(app).Single());
    }

    /// <summary>
    /// Turns the callback into a return value: the closure stores the reply, and the loop pumps
    /// every 5 ms until it is there. maxMillis has to be longer than the transport's own timeout,
    /// or the timeout reply would be missed and TimeoutException thrown instead.
    /// </summary>
    private static HttpReply Run(NetHttpTransport http, HttpRequest request, int maxMillis = 3000)
    {
        HttpReply? reply = null;
        http.Send(request, r => reply = r);
        var end = DateTime.UtcNow.AddMilliseconds(maxMillis);
        while (reply is null && DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            http.Pump();
        }
        return reply ?? throw new TimeoutException("no completion");
    }

    private static HttpRequest Get(string url) => new(HttpVerb.Get, url, []);

    [Fact]
    public async Task Requests_go_out_as_given_and_bad_answers_end_as_errors()
    {
        var (app, url) = await StartTestServer();
        await using var _ = app;
        using var http = new NetHttpTransport(timeout: TimeSpan.FromMilliseconds(400));

        // The space, the ampersand and the non-ASCII letter come back intact only if the form is
        // escaped. Sent raw, "a b&c" would be split at the ampersand into a second field named c.
        var echo = Run(http, new HttpRequest(HttpVerb.Post, url + "/echo", [new("Authorization", "Tok3n")], [new("device_id", "a b&c"), new("name", "Zoë")]));
        Assert.Equal(HttpOutcome.Success, echo.Outcome);
        Assert.Equal("Tok3n|application/x-www-form-urlencoded|device_id=a b&c&name=Zoë", echo.Body);

        Assert.Equal(1000, Run(http, Get(url + "/fits")).Body.Length);

        // The server answers this with status 200, yet an oversized body counts as a network error
        // and not as a success with a cut body.
        var big = Run(http, Get(url + "/big"));
        Assert.Equal(HttpOutcome.NetworkError, big.Outcome);
        Assert.Contains("larger than", big.Error);

        var fail = Run(http, Get(url + "/fail"));
        Assert.Equal((HttpOutcome.HttpError, 500), (fail.Outcome, fail.StatusCode));
        Assert.Equal("HTTP 500 Internal Server Error", fail.Error);

        var started = DateTime.UtcNow;
        var slow = Run(http, Get(url + "/slow"));
        Assert.Equal(HttpOutcome.NetworkError, slow.Outcome);
        Assert.Contains("no reply within", slow.Error);
        // Two seconds lies between the 400 ms timeout and the server's 3000 ms delay, so passing
        // shows that the client gave up on its own.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2));

        // a redirect is not followed (the token would travel on); it is an error status
        Assert.Equal(HttpOutcome.HttpError, Run(http, Get(url + "/moved")).Outcome);
        // Failed and timed-out requests must leave the count as successful ones do.
        Assert.Equal(0, http.InFlight);
    }

    [Fact]
    public void Refused_connections_and_bad_addresses_are_network_errors_and_Send_never_throws()
    {
        using var http = new NetHttpTransport(timeout: TimeSpan.FromMilliseconds(500));
        // Binding and then stopping a listener yields a port number with no listener behind it, so
        // the connection below is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.Equal(HttpOutcome.NetworkError, Run(http, Get($"http://127.0.0.1:{port}/api/v1/init-game")).Outcome);
        // This address and the next can't be sent over HTTP at all. Run does not catch exceptions,
        // so one thrown by Send would fail the test; the error has to arrive as a reply.
        Assert.Equal(HttpOutcome.NetworkError, Run(http, Get("not an address")).Outcome);
        Assert.Equal(HttpOutcome.NetworkError, Run(http, Get("file:///etc/passwd")).Outcome);
        // A line break inside a header value would begin a second header line, so this must end as
        // an error and not be sent as two headers.
        Assert.Equal(HttpOutcome.NetworkError, Run(http, new HttpRequest(HttpVerb.Get, "http://127.0.0.1:9/", [new("Authorization", "a\r\nX-Injected: 1")])).Outcome);
    }

    [Fact]
    public async Task A_reply_is_handled_only_when_the_frame_pumps()
    {
        var (app, url) = await StartTestServer();
        await using var _ = app;
        using var http = new NetHttpTransport();
        int done = 0;
        http.Send(Get(url + "/fits"), _ => done++);
        Assert.Equal(1, http.InFlight);
        // Gives the loopback reply ample time to arrive. The count is still 0 afterwards because
        // nothing has pumped yet.
        Thread.Sleep(300);
        Assert.Equal(0, done);
        var end = DateTime.UtcNow.AddSeconds(3);
        while (done == 0 && DateTime.UtcNow < end)
        {
            http.Pump();
            Thread.Sleep(5);
        }
        Assert.Equal(1, done);
        Assert.Equal(0, http.InFlight);
    }

    [Fact]
    public async Task The_client_registers_submits_downloads_and_renames_against_the_reference_server()
    {
        await using var server = await ServerRig.StartAsync();
        using var http = new NetHttpTransport();
        using var rig = new ClientRig(url: server.BaseUrl, token: ServerRig.Token, device: "deviceA1", http: http);
        var m = rig.Manager;

        // start: init-game, then the slide-drop board
        Assert.True(rig.StepUntil(() => m.LeaderboardComponent.drop.current_user?.name.StartsWith("Player") == true));
        Assert.Equal(m.userName, m.LeaderboardComponent.drop.current_user!.name);
        Assert.StartsWith("Player", m.LeaderboardComponent.drop.current_user!.name);

        m.SaveScore(ETypeGame.Classic10x10, 500);
        Assert.True(rig.StepUntil(() => m.LeaderboardComponent.drop.total == 1));
        m.SaveScore(ETypeGame.Vantrel, 300);
        m.SetName("Zed");
        // Waits for the client's own name and the table row together; waiting for the name alone
        // could reach the row checks before the table is refreshed.
        Assert.True(rig.StepUntil(() => m.userName == "Zed" && m.LeaderboardComponent.drop._players.FirstOrDefault()?.name == "Zed"));
        var me = m.LeaderboardComponent.drop._players.Single();
        // The row still reads 500 after the Vantrel score of 300 was saved.
        Assert.Equal(("500", "deviceA1"), (me.score, me.device_id));

        // too long for the server: refused, the old name stays
        m.SetName(new string('n', 21));
        // The log line proves the refusal has been handled. Without this wait the name check could
        // pass merely because no answer had come yet.
        Assert.True(rig.StepUntil(() => rig.Logs.Contains("@LOG AsyncSetName HTTP 400")));
        Assert.Equal("Zed", m.userName);
        Assert.DoesNotContain(rig.Logs.Lines, l => l.Message.Contains(ServerRig.Token));
    }

    [Fact]
    public async Task The_game_on_a_garbage_or_slow_server_keeps_running_and_changes_nothing()
    {
        // Handlers add to this on server threads while the test thread reads it, hence the
        // concurrent queue.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        await using var app = builder.Build();
        app.MapPost("/api/v1/init-game", async (HttpContext c) =>
        {
            var form = await c.Request.ReadFormAsync();
            seen.Enqueue($"init {c.Request.Headers.Authorization} {form["device_id"]}");
            // The upload succeeds as HTTP but its data is null, so there is no name to take over
            // and userName stays empty.
            return Results.Text(ClientRig.Envelope("null"));
        });
        app.MapGet("/api/v1/get-leader-board", async (HttpContext c) =>
        {
            seen.Enqueue("get " + c.Request.Query["device_id"]);
            await Task.Delay(3000, c.RequestAborted);
            return Results.Text("<html>garbage</html>");
        });
        await app.StartAsync();
        var url = Quillet.LeaderboardServer.LeaderboardServerApp.Addresses(app).Single() + "/api/v1/";

        var logs = new Quillet.Platform.Diagnostics.MemoryLogSink();
        // Capture begins before the game is created so that startup lines are included, and it is
        // released in the finally block.
        var capture = Quillet.Platform.Diagnostics.Log.Capture(logs);
        var dir = Path.Combine(Path.GetTempPath(), "quillet-lbg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Stands in for the process environment when settings are loaded: the two leaderboard
            // names get test values and any other name reads as unset.
            string? Env(string name) => name switch
            {
                "QUILLET_LEADERBOARD_URL" => url,
                "QUILLET_LEADERBOARD_TOKEN" => ClientRig.Token,
                _ => null,
            };
            using var h = Quillet.Game.Testing.GameHarness.Create(dataDir: dir, registerServices: e =>
                e.Services.Set(Quillet.Platform.Settings.GameSettings.Load(dir, Quillet.Game.App.SettingsCatalog.All, Env)));
            var device = h.Engine.Services.Get<Quillet.Platform.Storage.DeviceId>().Value;

            var started = DateTime.UtcNow;
            var end = started.AddSeconds(5);
            // Ends as soon as the server has seen both the register and the download, whose answer
            // is then held for 3 seconds.
            while (seen.Count < 2 && DateTime.UtcNow < end)
            {
                h.Step();
                Thread.Sleep(5);
            }
            // the download is still being answered: frames go on meanwhile
            h.Step(60);
            // The server holds the download for 3 seconds, so a frame that blocked on it would
            // push the elapsed time past this 2.5 second limit.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2.5), "frames waited for the server");
            Assert.Equal(["init " + ClientRig.Token + " " + device, "get " + device], seen.ToArray());
            Assert.Equal("", LeaderboardManager.Instance(h.Engine)!.userName);
            Assert.Empty(LeaderboardManager.Instance(h.Engine)!.LeaderboardComponent.drop._players);
            Assert.Contains(logs.Lines, l => l.Message == "@LOG LeaderboardManager Form upload completed!");
            Assert.DoesNotContain(logs.Lines, l => l.Message.Contains(ClientRig.Token));
        }
        finally
        {
            capture.Dispose();
            // The harness is declared inside the try block, so it is already disposed when its
            // data directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_menu_popup_opens_switches_tabs_and_renames_against_the_reference_server()
    {
        await using var server = await ServerRig.StartAsync();
        // someone else is on the 8x8 board already
        using (var seed = new HttpRequestMessage(HttpMethod.Post, "save-score"))
        {
            seed.Headers.TryAddWithoutValidation("Authorization", ServerRig.Token);
            seed.Content = new FormUrlEncodedContent([new("mode", "8x8"), new("device_id", "rival"), new("score", "900")]);
            (await server.Client.SendAsync(seed)).EnsureSuccessStatusCode();
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillet-lbe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string? Env(string name) => name switch
            {
                "QUILLET_LEADERBOARD_URL" => server.BaseUrl,
                "QUILLET_LEADERBOARD_TOKEN" => ServerRig.Token,
                _ => null,
            };
            using var h = Quillet.Game.Testing.GameHarness.Create(dataDir: dir, registerServices: e =>
                e.Services.Set(Quillet.Platform.Settings.GameSettings.Load(dir, Quillet.Game.App.SettingsCatalog.All, Env)));
            // Steps frames until the condition holds or 3 real seconds pass. Real time is needed
            // because replies come over sockets, and the sleep leaves them time to arrive. The
            // condition is evaluated once more at the end, so the last step counts too.
            bool Until(Func<bool> condition)
            {
                var end = DateTime.UtcNow.AddSeconds(3);
                while (!condition() && DateTime.UtcNow < end)
                {
                    h.Step();
                    Thread.Sleep(2);
                }
                return condition();
            }
            var screen = UILeaderBoardController.instance(h.Engine)!;
            Assert.True(Until(() => LeaderboardManager.Instance(h.Engine)!.userName.StartsWith("Player")));
            // the menu's buttons grow in during its intro
            h.Advance(Quillet.Game.Menu.MenuScene.IntroSeconds);

            h.Tap(h.FindNode("BtnLeaderboard")!);
            Assert.True(Until(() => screen.IsOpen && !screen.loadingObject.ActiveSelf));
            // Only the 8x8 board was seeded, so the tab shown on opening has no active row.
            Assert.DoesNotContain(screen.Rows, r => r.Node.ActiveSelf);

            h.Tap(screen.Node.FindDeep("Tab8x8")!);
            Assert.True(Until(() => screen.Rows[0].Node.ActiveSelf));
            Assert.Equal(("1", "900"), (screen.Rows[0].RankText, screen.Rows[0].ScoreText));

            UILeaderBoardController.SetBestScore(h.Engine, Quillet.Game.Prefs.PrefKeys.BEST0808, 1200);
            // 1200 beats the rival's 900, so the player takes the first row and the rival moves
            // down. A second active row shows that the new table has arrived.
            Assert.True(Until(() => screen.Rows[1].Node.ActiveSelf));
            Assert.Equal("1200", screen.Rows[0].ScoreText);

            h.Tap(screen.Node.FindDeep("BtnRename")!);
            h.Advance(0.5f);
            // Clears the registered name before typing; 20 presses cover a name of up to 20
            // characters.
            for (int i = 0; i < 20; i++)
            {
                h.PressBackspace();
            }
            h.Type("Quill Master");
            h.PressEnter();
            Assert.True(Until(() => screen.Rows[0].NameText == "Quill Master"));
            Assert.Equal(("1", "Quill Master", "1200"), (screen.CurrentUserRow.RankText, screen.CurrentUserRow.NameText, screen.CurrentUserRow.ScoreText));
            Assert.Equal("Quill Master", LeaderboardManager.Instance(h.Engine)!.userName);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_wrong_token_is_one_log_line_per_request_and_changes_nothing()
    {
        await using var server = await ServerRig.StartAsync();
        using var http = new NetHttpTransport();
        using var rig = new ClientRig(url: server.BaseUrl, token: "not-the-token", device: "deviceB", http: http);
        // the register is refused, and so is a download asked for after it
        Assert.True(rig.StepUntil(() => rig.Logs.Contains("@LOG LeaderboardManager HTTP 401")));
        rig.Manager.GetLeaderboard(ETypeGame.Bomb);
        Assert.True(rig.StepUntil(() => rig.Logs.Contains("@LOG AsynGetLeaderboard HTTP 401")));
        Assert.Equal("", rig.Manager.userName);
        Assert.Empty(rig.Manager.LeaderboardComponent.bomb._players);
        // The server did answer, but a 401 counts as unreachable just as a lost connection does.
        Assert.Equal(LeaderboardReach.Unreachable, rig.Manager.Reach);
        // One line for the register and one for the download: a repeated attempt or an extra
        // message would raise the count.
        Assert.Equal(2, rig.Logs.Lines.Count);
    }
}
