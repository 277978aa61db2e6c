using Quillet.Game.App;
using Quillet.Game.Leaderboard;
using Quillet.Game.Testing;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Net;
using Quillet.Platform.Settings;

namespace Quillet.Tests.Leaderboard;

/// <summary>The whole game on the harness, its leaderboard pointed at a scripted server (or at none).</summary>
internal sealed class ScreenRig : IDisposable
{
    private readonly string _dir;
    private readonly Log.LogCapture _logCapture;

    public ScreenRig(bool online = true, Func<HttpRequest, HttpReply?>? responder = null)
    {
        _logCapture = Log.Capture(Logs);
        _dir = Path.Combine(Path.GetTempPath(), "quillet-lbs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Http.Responder = responder ?? Default;
        string? Env(string name) => name switch
        {
            "QUILLET_LEADERBOARD_URL" => online ? ClientRig.Url : "",
            "QUILLET_LEADERBOARD_TOKEN" => ClientRig.Token,
            _ => null,
        };
        H = GameHarness.Create(SceneNames.Menu, dataDir: _dir, registerServices: e =>
        {
            e.Services.Set<IHttpTransport>(Http);
            e.Services.Set(GameSettings.Load(_dir, SettingsCatalog.All, Env));
        });
        // the menu's buttons grow in during its intro
        H.Advance(Quillet.Game.Menu.MenuScene.IntroSeconds);
    }

    public GameHarness H { get; }

    public FakeHttpTransport Http { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    /// <summary>What the scripted server sends for a download.</summary>
    public string TablesJson { get; set; } = ClientRig.Tables("Me", "Ann", "Bob", "Cy");

    /// <summary>The popup of the running screen (made here while no screen holds one).</summary>
    public UILeaderBoardController Screen =>
        UILeaderBoardController.instance(H.Engine) is { } s && ReferenceEquals(s.Node.Engine, H.Engine)
            ? s
            : UILeaderBoardController.Create(H.Engine.CanvasRoot);

    public IEnumerable<HttpRequest> Downloads => Http.Sent.Where(r => r.Verb == HttpVerb.Get);

    /// <summary>Opens the popup and lets its pulse and the download finish.</summary>
    /// <summary>Opens the popup with the menu's leaderboard button and lets its pulse and the download finish.</summary>
    public UILeaderBoardController Open()
    {
        var screen = Screen;
        H.Tap(H.FindNode("BtnLeaderboard") ?? throw new InvalidOperationException("the menu has no leaderboard button"));
        H.Advance(0.5f);
        return screen;
    }

    public void TapButton(string name)
    {
        // the menu under the popup has buttons of the same names: look inside the popup first
        var node = Screen.Node.FindDeep(name) ?? H.FindNode(name) ?? throw new InvalidOperationException("no node " + name);
        H.Tap(node);
        H.Advance(0.5f);
    }

    private HttpReply? Default(HttpRequest r)
    {
        if (r.Url.Contains("get-leader-board"))
        {
            return ClientRig.Ok(TablesJson);
        }
        if (r.Url.EndsWith("set-name"))
        {
            return ClientRig.Ok("{\"name\":\"" + r.Field("name") + "\"}");
        }
        return ClientRig.Ok("{\"name\":\"Me\"}");
    }

    public void Dispose()
    {
        H.Dispose();
        _logCapture.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
