using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Net;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>Where the leaderboard server is and the token it wants; an empty address means offline.</summary>
public sealed record LeaderboardSettings(string Url, string Token)
{
    public static LeaderboardSettings Offline { get; } = new("", "");
}

/// <summary>What the last download of the tables came to.</summary>
public enum LeaderboardReach
{
    /// <summary>No download has ended yet.</summary>
    Unknown,

    /// <summary>The server sent the tables.</summary>
    Reached,

    /// <summary>No connection, an error status, or a reply that is not the tables: the tables shown are not fresh.</summary>
    Unreachable,
}

/// <summary>
/// The client of the leaderboard server. One lives for the whole run (a later copy removes itself):
/// it registers the device when it first runs, submits best scores, downloads the four tables and
/// renames the player. Requests never wait: replies are handled on the main thread between frames,
/// in whatever order they come, and after register, submit and rename the shown board is refreshed.
/// Failures are logged once and change nothing; the token is never written to the log.
/// </summary>
public sealed partial class LeaderboardManager : Behaviour
{
    private const string PrefixManager = "@LOG LeaderboardManager ";
    private const string PrefixGet = "@LOG AsynGetLeaderboard ";
    private const string PrefixSetName = "@LOG AsyncSetName ";

    private readonly LeaderboardSettings _settings;
    private readonly IHttpTransport _http;
    private readonly Func<string> _deviceIdSource;
    private string _urlServer = "";
    private string _authorization = "";
    private LumoLeaderboardComponent _leaderboardComponent = new();
    private ETypeGame _lastAsked = ETypeGame.Vantrel;
    private bool _initialised;

    private LeaderboardManager(LeaderboardSettings settings, IHttpTransport http, Func<string> deviceId)
    {
        _settings = settings;
        _http = http;
        _deviceIdSource = deviceId;
    }

    /// <summary>The single instance of the run <paramref name="engine"/> belongs to.</summary>
    public static LeaderboardManager? Instance(Engine engine) => PersistentSingleton.Of<LeaderboardManager>(engine);

    /// <summary>The single instance of the run these services belong to.</summary>
    public static LeaderboardManager? Instance(ServiceRegistry services) => PersistentSingleton.Of<LeaderboardManager>(services);

    /// <summary>Raised when new tables have been stored.</summary>
    public event Action OnGetLeaderboard = delegate { };

    /// <summary>The player's name as the server knows it; empty at start.</summary>
    public string userName = "";

    /// <summary>The device's identifier, taken when the manager is made.</summary>
    public string device_id = "";

    /// <summary>The leaderboard screen whose selected board is refreshed after a request.</summary>
    public UILeaderBoardController? leaderBoardController;

    /// <summary>The last downloaded tables (four empty ones at start).</summary>
    public LumoLeaderboardComponent LeaderboardComponent => _leaderboardComponent;

    /// <summary>What the last download came to; the screen tells an empty table from a server it cannot reach.</summary>
    public LeaderboardReach Reach { get; private set; }

    /// <summary>Raised when a download of the tables fails (the tables stay as they were).</summary>
    public event Action DownloadFailed = delegate { };

    /// <summary>Raised when a rename ends: null when the server took the name, else why it did not.</summary>
    public event Action<string?> RenameFinished = delegate { };

    /// <summary>A server address is configured; without one nothing is ever sent.</summary>
    public bool IsOnline => _urlServer.Length > 0;

    /// <summary>Makes the manager on a node that survives scene loads.</summary>
    public static LeaderboardManager Create(Engine engine, LeaderboardSettings settings, IHttpTransport http, Func<string> deviceId) =>
        PersistentSingleton.Spawn(engine, "LeaderboardManager", new LeaderboardManager(settings, http, deviceId));

    /// <summary>The text sent as "mode" for a game mode; 10×10 and the slide-drop game share "drop".</summary>
    public static string BoardKey(ETypeGame mode) => mode switch
    {
        ETypeGame.Classic8x8 => "8x8",
        ETypeGame.Time => "timer",
        ETypeGame.Bomb => "bomb",
        _ => "drop",
    };

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this))
        {
            return;
        }
        Initialization();
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance(Engine), this))
        {
            Register();
        }
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    /// <summary>Takes the device identifier and the server settings.</summary>
    public void Initialization()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        device_id = _deviceIdSource() ?? "";
        _authorization = _settings.Token ?? "";
        var url = (_settings.Url ?? "").Trim();
        if (url.Length == 0)
        {
            Log.Info(PrefixManager + "no server address is set (leaderboard_url); the leaderboard is offline");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(PrefixManager + "leaderboard_url is not an http or https address; the leaderboard is offline");
            return;
        }
        _urlServer = url.EndsWith('/') ? url : url + "/";
    }

    // ---- requests ----

    private void Register()
    {
        // a failed register, or one whose code is not "200", has no further effect
        Post("init-game", [Field("device_id", device_id)], reply => _ = OnNameReply(reply, PrefixManager, PrefixManager + "Form upload completed!"));
    }

    /// <summary>Submits a score for the board of <paramref name="mode"/>.</summary>
    public void SaveScore(ETypeGame mode, int score)
    {
        Post("save-score",
            [Field("mode", BoardKey(mode)), Field("device_id", device_id), Field("score", score.ToString(CultureInfo.InvariantCulture))],
            reply =>
            {
                if (!Completed(reply, PrefixManager, PrefixManager + "Form upload completed!"))
                {
                    return;
                }
                if (ParseEnvelope(reply.Body, PrefixManager, out _))
                {
                    Log.Info("@LOG AsyncSaveScore object:" + Scrub(reply.Body));
                    Refresh();
                }
            });
    }

    /// <summary>Downloads the four tables, asking for the board of <paramref name="mode"/>.</summary>
    public void GetLeaderboard(ETypeGame mode)
    {
        _lastAsked = mode;
        if (!IsOnline)
        {
            return;
        }
        var url = _urlServer + "get-leader-board?device_id=" + Uri.EscapeDataString(device_id) + "&mode=" + BoardKey(mode);
        _http.Send(new HttpRequest(HttpVerb.Get, url, Headers()), reply =>
        {
            if (!Completed(reply, PrefixGet, null) || !ParseEnvelope(reply.Body, PrefixGet, out var data))
            {
                Failed();
                return;
            }
            if (data is not JsonObject tables)
            {
                Log.Warning(PrefixGet + "the reply's data is not an object; the previous tables stay");
                Failed();
                return;
            }
            _leaderboardComponent = LumoLeaderboardComponent.FromJson(tables);
            Reach = LeaderboardReach.Reached;
            OnGetLeaderboard();
        });

        void Failed()
        {
            Reach = LeaderboardReach.Unreachable;
            DownloadFailed();
        }
    }

    /// <summary>Asks the server to change the display name.</summary>
    public void SetName(string name)
    {
        Post("set-name", [Field("name", name ?? ""), Field("device_id", device_id)], reply =>
        {
            bool taken = OnNameReply(reply, PrefixSetName, PrefixManager + "AsyncSetName Form upload completed!");
            RenameFinished(taken ? null : RenameFailure(reply));
        });
    }

    /// <summary>Handles a register or rename reply; true when it was a code 200 envelope (and the board was refreshed).</summary>
    private bool OnNameReply(HttpReply reply, string errorPrefix, string completedText)
    {
        if (!Completed(reply, errorPrefix, completedText))
        {
            return false;
        }
        if (!ParseEnvelope(reply.Body, errorPrefix, out var data))
        {
            return false;
        }
        // a null (or otherwise not an object) data only skips the name
        if (data is JsonObject o && o.ContainsKey("name") && JsonText.Of(o["name"]) is string name)
        {
            userName = name;
        }
        Refresh();
        return true;
    }

    /// <summary>Why a rename did not go through, in the player's words.</summary>
    private static string RenameFailure(HttpReply reply) => reply.Outcome switch
    {
        HttpOutcome.NetworkError => "The leaderboard could not be reached.",
        HttpOutcome.HttpError when reply.StatusCode == 400 => "The server did not accept this name.",
        HttpOutcome.HttpError => $"The server answered with an error ({reply.StatusCode}).",
        _ => "The server's answer was not understood.",
    };

    /// <summary>Requests again the board selected on the leaderboard screen (or the one asked for last).</summary>
    private void Refresh()
    {
        var screen = leaderBoardController;
        bool alive = screen is not null && !screen.Node.IsDestroyed;
        if (alive && screen!.SelectedDailyKey is { } daily)
        {
            GetDailyLeaderboard(daily);
            return;
        }
        GetLeaderboard(alive ? screen!.modeSelection : _lastAsked);
    }

    private void Post(string operation, KeyValuePair<string, string>[] form, Action<HttpReply> onReply)
    {
        if (!IsOnline)
        {
            return;
        }
        _http.Send(new HttpRequest(HttpVerb.Post, _urlServer + operation, Headers(), form), onReply);
    }

    private KeyValuePair<string, string>[] Headers() =>
        _authorization.Length == 0 ? [] : [new("Authorization", _authorization)];

    private static KeyValuePair<string, string> Field(string name, string value) => new(name, value);

    // ---- replies ----

    /// <summary>Logs a failed request and returns false; logs the completion text of a finished one.</summary>
    private bool Completed(HttpReply reply, string errorPrefix, string? completedText)
    {
        if (!reply.IsSuccess)
        {
            Log.Warning(errorPrefix + Scrub(reply.Error));
            return false;
        }
        if (completedText is not null)
        {
            Log.Info(completedText);
        }
        return true;
    }

    /// <summary>
    /// True when the body is a JSON object with "code" and "data" and the code's text, trimmed, is "200";
    /// <paramref name="data"/> is then the "data" member (possibly null).
    /// </summary>
    internal static bool TryReadEnvelope(string body, out JsonNode? data)
    {
        data = null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(body);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
        if (root is not JsonObject o || !o.ContainsKey("code") || !o.ContainsKey("data"))
        {
            return false;
        }
        if (JsonText.Of(o["code"])?.Trim() != "200")
        {
            return false;
        }
        data = o["data"];
        return true;
    }

    private static bool ParseEnvelope(string body, string prefix, out JsonNode? data)
    {
        if (TryReadEnvelope(body, out data))
        {
            return true;
        }
        Log.Warning(prefix + "reply ignored: not a JSON envelope with code 200");
        return false;
    }

    /// <summary>Keeps the token out of anything logged, should a server or a proxy echo it.</summary>
    private string Scrub(string text) =>
        _authorization.Length > 0 && text.Contains(_authorization, StringComparison.Ordinal)
            ? text.Replace(_authorization, "***", StringComparison.Ordinal)
            : text;
}
