using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Os;
using Quillet.Platform.Routines;
using Quillet.Platform.Settings;

namespace Quillet.Game.Services;

/// <summary>The store, developer and policy links of this build, from the settings file.</summary>
public sealed record SocialSettings
{
    /// <summary>The store's fixed details-page prefix; the package identifier follows it.</summary>
    public string StorePrefix { get; init; } = "";

    public string PackageId { get; init; } = "";

    /// <summary>The developer page of the current store.</summary>
    public string LinkDeveloper { get; init; } = "";

    public string LinkPolicy { get; init; } = "";

    public string LinkTerms { get; init; } = "";

    public static SocialSettings From(GameSettings s) => new()
    {
        StorePrefix = s.GetString("store_details_prefix").Trim(),
        PackageId = s.GetString("store_package_id").Trim(),
        LinkDeveloper = s.GetString("link_developer").Trim(),
        LinkPolicy = s.GetString("link_policy").Trim(),
        LinkTerms = s.GetString("link_terms").Trim(),
    };
}

/// <summary>
/// The outward actions every screen offers: rate the game on the store, the developer page, the
/// privacy policy, and sharing with a screenshot. On the desktop a share saves the screenshot in the
/// data folder, puts the share text on the clipboard and says so on screen for a moment. An action
/// whose address or setting is empty does nothing. Lives for the whole run.
/// </summary>
public sealed class SocialManager : Behaviour
{
    /// <summary>The game's display name, as shared.</summary>
    public const string GameName = "Quillet Blocks";

    /// <summary>File name of the shared screenshot in the data folder (each share replaces the last).</summary>
    public const string ShareFileName = "share_screenshot.png";

    /// <summary>Real seconds the share notice stays up.</summary>
    public const float NoticeSeconds = 4f;

    /// <summary>The one SocialManager of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static SocialManager? instance(Engine engine) => PersistentSingleton.Of<SocialManager>(engine);

    /// <summary>The one SocialManager of the run these services belong to, or null.</summary>
    public static SocialManager? instance(ServiceRegistry services) => PersistentSingleton.Of<SocialManager>(services);

    private SocialSettings _settings = new();
    private IOsServices _os = null!;
    private string _dataDir = "";
    private Node? _notice;

    /// <summary>Raised by the platform's game-services sign-in (nothing raises it on the desktop).</summary>
    public event Action<bool> OnAuthenticateGameServices = _ => { };

    /// <summary>What the last share handed over: subject, text and attached file (or null).</summary>
    public (string Subject, string Text, string? File)? LastShare { get; private set; }

    /// <summary>The store's details page of this game, or empty when the prefix or the package is not set.</summary>
    public string StoreUrl =>
        string.IsNullOrEmpty(_settings.StorePrefix) || string.IsNullOrEmpty(_settings.PackageId) ? "" : _settings.StorePrefix + _settings.PackageId;

    /// <summary>The path the shared screenshot is written to.</summary>
    public string SharePath => Path.Combine(_dataDir, ShareFileName);

    public static SocialManager Create(Engine engine, SocialSettings settings, IOsServices os, string dataDir) =>
        PersistentSingleton.Spawn(engine, "SocialManager", new SocialManager { _settings = settings, _os = os, _dataDir = dataDir });

    protected override void Awake() => PersistentSingleton.Claim(this);

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    public void OpenRateGame() => Open(StoreUrl);

    public void OpenLinkDeveloper() => Open(_settings.LinkDeveloper);

    public void OpenLinkPolicy() => Open(_settings.LinkPolicy);

    /// <summary>Does nothing: the desktop has no platform leaderboard.</summary>
    public void ShowLeaderBoard(string id = "")
    {
        _ = id;
    }

    /// <summary>Shares the game with a screenshot; an empty text becomes the standard invitation.</summary>
    public void ShareNative(string text = "") => StartCoroutine(ShareScreenshot(text, "", "", ""));

    /// <summary>Raises <see cref="OnAuthenticateGameServices"/> (the platform's sign-in calls this).</summary>
    public void RaiseAuthenticateGameServices(bool signedIn) => OnAuthenticateGameServices(signedIn);

    private void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return;
        }
        // an address that is no web address is a fault of the settings, logged by the opener
        if (!_os.OpenUrl(url, () => ShowLinkNotice(url)) && WebAddress.IsOpenable(url))
        {
            ShowLinkNotice(url);
        }
    }

    /// <summary>No browser took the address: the player is told, with the address, which goes to the clipboard too.</summary>
    private void ShowLinkNotice(string url)
    {
        url = url.Trim();
        _os.CopyToClipboard(url);
        LastLinkFailure = url;
        var notice = NewNotice("LinkNotice",
            new Label("Title", "The link could not be opened", 26f, NoticeInk, new(0f, 42f)),
            new Label("Address", url.Length <= 56 ? url : url[..27] + "…" + url[^28..], 20f, NoticeDetail, new(0f, 4f)),
            new Label("Clipboard", "Address copied to the clipboard", 24f, NoticeInk, new(0f, -40f)));
        Engine.Routines.Start(HideNotice(notice), this);
    }

    /// <summary>The address of the last link that could not be opened, or null.</summary>
    public string? LastLinkFailure { get; private set; }

    private static readonly Color NoticeInk = Color.FromHex("#FFFFFF");
    private static readonly Color NoticeDetail = Color.FromHex("#BFD4FF");

    // A notice low on the screen, over everything (advertisements too), that outlives a change of scene.
    private Node NewNotice(string name, params UiPart[] lines)
    {
        _notice?.Destroy();
        var notice = ScreenBuilder.Build(Engine.CanvasRoot,
            new Image(name, ServicesArt.Toast, ServicesArt.ToastSize, new(0f, -420f)) { Persistent = true, Order = DemoAdSdk.LayerOrder + 1 }.Has(lines))[name];
        _notice = notice;
        return notice;
    }

    private IEnumerator<Wait> ShareScreenshot(string text, string subject, string targetApp, string file)
    {
        // 1. the frame being built is finished first, so the picture shows it
        yield return Wait.NextFrame;

        // 2. capture, and wait for the file
        bool done = false, captured = false;
        string path = SharePath;
        _os.CaptureScreen(path, ok =>
        {
            captured = ok;
            done = true;
        });
        yield return Wait.Until(() => done);
        file = captured ? path : file;

        // 3. build the share and hand it over
        string url = StoreUrl;
        if (string.IsNullOrEmpty(text))
        {
            text = "Join with me and play " + GameName + " at here " + url;
        }
        if (string.IsNullOrEmpty(subject))
        {
            subject = GameName;
        }
        // the desktop has no other applications to share to
        _ = targetApp;
        string? attached = !string.IsNullOrEmpty(file) && File.Exists(file) ? file : null;
        LastShare = (subject, text, attached);
        _os.CopyToClipboard(text);
        ShowNotice(attached);
    }

    private void ShowNotice(string? picture)
    {
        UiPart[] saved = picture is not null
            ? [
                new Label("Title", "Screenshot saved to", 26f, NoticeInk, new(0f, 42f)),
                new Label("Path", Shorten(picture), 20f, NoticeDetail, new(0f, 4f)),
            ]
            : [new Label("Title", "No screenshot could be taken", 26f, NoticeInk, new(0f, 30f))];
        var notice = NewNotice("ShareNotice", [.. saved, new Label("Clipboard", "Share text copied to the clipboard", 24f, NoticeInk, new(0f, -40f))]);
        Engine.Routines.Start(HideNotice(notice), this);
    }

    /// <summary>Holds the notice, then fades it out over its last half second of real time, whatever the frame rate.</summary>
    private IEnumerator<Wait> HideNotice(Node notice)
    {
        const float fade = 0.5f;
        yield return Wait.RealSeconds(NoticeSeconds - fade);
        var clock = Engine.Clock;
        double start = clock.UnscaledTime;
        for (float t = 0f; t < 1f; t = (float)((clock.UnscaledTime - start) / fade))
        {
            notice.Alpha = 1f - t;
            yield return Wait.NextFrame;
        }
        notice.Destroy();
    }

    private static string Shorten(string path) => path.Length <= 56 ? path : "…" + path[^55..];
}
