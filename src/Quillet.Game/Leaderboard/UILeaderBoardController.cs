using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Audio;
using Quillet.Game.Prefs;
using Quillet.Game.Services;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// The leaderboard popup of a screen: four tabs (slide-drop, 8×8, time, bomb), a scrolling list of up
/// to 100 reused rows, the player's own row, renaming, a notice panel and a loading indicator. The
/// rows follow every download of the client, also while the popup is closed. The screen that holds it
/// routes its Back key here through <see cref="HandleBack"/> while <see cref="Data.idPopup"/> is 3, 4 or 5.
/// </summary>
public sealed partial class UILeaderBoardController : Behaviour
{
    /// <summary>Rows made once and reused for every table.</summary>
    public const int RowCount = 100;

    /// <summary>A new name needs at least this many characters.</summary>
    public const int MinNameLength = 3;

    public const int PopupLeaderboard = 3;
    public const int PopupNotice = 4;
    public const int PopupRename = 5;

    /// <summary>What the list says when the last download failed and there is nothing to show.</summary>
    public const string UnreachableText = "Can't reach the leaderboard";

    /// <summary>What the list says when the server's table has no entries.</summary>
    public const string EmptyText = "No scores yet";

    /// <summary>What the popup says when no server is configured.</summary>
    public const string OfflineText = "The leaderboard is offline.\nNo server is configured.";

    private const float RowPitch = 64f;
    private const float ViewHeight = 640f;
    private const float PulseSeconds = 0.2f;
    private const float LoadingGiveUpSeconds = 11f;

    private readonly List<LeaderboardItemController> _listItem = new(RowCount);
    private Node _itemParent = null!;
    private LeaderboardScroll _scrollRect = null!;
    private LeaderboardItemController _currentUser = null!;
    private Node _vantrelButton = null!, _classic8x8Button = null!, _timeButton = null!, _bombButton = null!;
    private Node _statusText = null!;
    private Node _renamePanel = null!;
    private Node _notiText = null!;
    private UiButton _renameButton = null!;
    private Node _retryButton = null!;
    private LeaderboardManager? _manager;
    private double _loadingSince;
    private Routine? _hideRoutine;
    private SocialManager? _social;
    private bool _hiding;

    /// <summary>The single leaderboard screen of the current scene of the run <paramref name="engine"/> belongs to.</summary>
    public static UILeaderBoardController? instance(Engine engine) => SingleInstances.Of(engine).Get<UILeaderBoardController>();

    /// <summary>The single leaderboard screen of the current scene of the run these services belong to.</summary>
    public static UILeaderBoardController? instance(ServiceRegistry services) => SingleInstances.Of(services).Get<UILeaderBoardController>();

    private Data Data => _data ??= Data.Of(Engine);

    private FilePrefs FilePrefs => FilePrefs.Of(Engine);

    private Data? _data;

    /// <summary>The selected board; the slide-drop one when made. Kept while the screen exists.</summary>
    public ETypeGame modeSelection = ETypeGame.Vantrel;

    /// <summary>The popup id the Back key acted on before the leaderboard opened, restored when it closes.</summary>
    public int idPopupPre;

    public Node Frame { get; private set; } = null!;

    public Node imageShadow { get; private set; } = null!;

    public Node noti { get; private set; } = null!;

    public Node loadingObject { get; private set; } = null!;

    public UIInputField inputField { get; private set; } = null!;

    public IReadOnlyList<LeaderboardItemController> Rows => _listItem;

    public LeaderboardItemController CurrentUserRow => _currentUser;

    public LeaderboardScroll ScrollView => _scrollRect;

    public bool IsOpen => Frame.ActiveSelf && !_hiding;

    /// <summary>The popup, its notice or its rename box is on the screen.</summary>
    public bool IsShowing => Frame.ActiveSelf || noti.ActiveSelf || _renamePanel.ActiveSelf;

    /// <summary>Text of the status line over the list ("offline", "no scores yet", "can't reach"), empty when rows show.</summary>
    public string StatusText => ((TextVisual)_statusText.Visual!).Text;

    /// <summary>
    /// Builds the popup (closed) on <paramref name="canvas"/> and returns its controller.
    /// <paramref name="idPopupPre"/> is the screen's popup id with no popup open.
    /// </summary>
    public static UILeaderBoardController Create(Node canvas, int idPopupPre = 0)
    {
        if (canvas.Engine is { } engine && instance(engine) is { } existing && !existing.Node.IsDestroyed)
        {
            // the screen already holds one
            return existing;
        }
        var c = new UILeaderBoardController { idPopupPre = idPopupPre };
        return c.Build(canvas).AddBehaviour(c);
    }

    // Makes the popup's nodes, closed, and returns its top node.
    private Node Build(Node canvas)
    {
        var made = ScreenBuilder.Build(canvas, Layout(), ui =>
        {
            imageShadow = ui["Shadow"];
            Frame = ui["Frame"];
            _vantrelButton = ui["TabVantrel"];
            _classic8x8Button = ui["Tab8x8"];
            _timeButton = ui["TabTime"];
            _bombButton = ui["TabBomb"];
            _dailyButton = ui["TabDaily"];
            _itemParent = ui["Content"];
            _scrollRect = ui["Scroll"].AddBehaviour(new LeaderboardScroll(_itemParent, ViewHeight));
            for (int i = 0; i < RowCount; i++)
            {
                var row = LeaderboardItemController.Create(_itemParent, "LeaderboardItem_" + i);
                row.Node.LocalPosition = new Vector3(0f, -RowPitch / 2f - i * RowPitch, 0f);
                // strips alternate: odd rows opaque, even rows lighter
                row.bg.Tint = Color.White.WithAlpha(i % 2 == 1 ? 1f : 0.75f);
                row.Node.SetActive(false);
                _listItem.Add(row);
            }
            _statusText = ui["Status"];
            _retryButton = ui["BtnRetry"];
            loadingObject = ui["Loading"];
            _currentUser = ui["CurrentUser"].GetBehaviour<LeaderboardItemController>()!;
            _renameButton = ui.Button("BtnRename");
            _renamePanel = ui["Rename"];
            inputField = ui["Input"].AddBehaviour(new UIInputField(ui["Input/Text"]));
            inputField.Submitted += ConfirmRename;
            noti = ui["Noti"];
            _notiText = ui["Noti/Panel/Text"];
        });
        SetTabs();
        _scrollRect.ScrollToTop();
        return made["LeaderboardPopup"];
    }

    /// <summary>A button handler that clicks first.</summary>
    private Action Click(Action then) => () =>
    {
        SoundManager.PlaySound(Engine, "btn", 0.6f);
        then();
    };

    // ---- life ----

    protected override void Awake()
    {
        var held = SingleInstances.Of(Engine);
        var other = held.Get<UILeaderBoardController>();
        if (other is not null && !ReferenceEquals(other, this) && !other.Node.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        held.Set(this);
        _social = SocialManager.instance(Engine);
        if (_social is not null)
        {
            _social.OnAuthenticateGameServices += SocialManager_OnAuthenticateGameServices;
        }
        HookManager();
        UpdateOnlineLook();
        LoadDataView();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance(Engine), this))
        {
            return;
        }
        SingleInstances.Of(Engine).Release(this);
        if (_social is not null)
        {
            _social.OnAuthenticateGameServices -= SocialManager_OnAuthenticateGameServices;
        }
        if (Manager is { } manager && ReferenceEquals(manager.leaderBoardController, this))
        {
            manager.leaderBoardController = null;
        }
        if (_manager is not null)
        {
            _manager.OnGetLeaderboard -= LoadDataView;
            _manager.DownloadFailed -= OnDownloadFailed;
            _manager.RenameFinished -= OnRenameFinished;
            _manager = null;
        }
    }

    /// <summary>Follows the client of this run (which may come to life after the screen).</summary>
    private void HookManager()
    {
        if (Manager is not { } manager || ReferenceEquals(manager, _manager))
        {
            return;
        }
        if (_manager is not null)
        {
            _manager.OnGetLeaderboard -= LoadDataView;
            _manager.DownloadFailed -= OnDownloadFailed;
            _manager.RenameFinished -= OnRenameFinished;
        }
        manager.leaderBoardController = this;
        _manager = manager;
        manager.OnGetLeaderboard += LoadDataView;
        manager.DownloadFailed += OnDownloadFailed;
        manager.RenameFinished += OnRenameFinished;
    }

    private void OnDownloadFailed() => LoadDataView();

    private void OnRenameFinished(string? failure)
    {
        if (failure is not null && Frame.ActiveSelf)
        {
            SetActiveNoti(true, "Rename failed.\n" + failure);
        }
    }

    /// <summary>Asks for the selected table again after a failed download.</summary>
    public void Retry()
    {
        if (!Online)
        {
            return;
        }
        _retryButton.SetActive(false);
        UiKit.SetText(_statusText, "");
        Manager!.GetLeaderboard(modeSelection);
        SetActiveLoading(true);
    }

    protected override void Update()
    {
        if (loadingObject.ActiveSelf)
        {
            loadingObject.LocalRotation -= 360f * Engine.Clock.UnscaledDeltaTime;
            if (Engine.Clock.UnscaledTime - _loadingSince > LoadingGiveUpSeconds)
            {
                // the request failed or was lost; the rows keep what they showed
                SetActiveLoading(false);
            }
        }
    }

    private LeaderboardManager? Manager => LeaderboardManager.Instance(Engine);

    private bool Online => Manager is { IsOnline: true };

    // ---- show and hide ----

    /// <summary>Opens the popup on the table of <paramref name="mode"/> and requests it.</summary>
    public void Show(ETypeGame mode)
    {
        modeSelection = mode;
        SetTabs();
        Show();
    }

    /// <summary>Opens the popup and requests the selected table.</summary>
    public void Show()
    {
        if (Data.idPopup is not (PopupLeaderboard or PopupNotice or PopupRename))
        {
            idPopupPre = Data.idPopup;
        }
        _hiding = false;
        StopCoroutine(_hideRoutine);
        _hideRoutine = null;
        HookManager();
        RequestSelected();
        imageShadow.SetActive(true);
        Frame.SetActive(true);
        StartCoroutine(Pulse(Frame, null));
        Data.idPopup = PopupLeaderboard;
        UpdateOnlineLook();
        if (Online)
        {
            SetActiveLoading(true);
        }
        else
        {
            LoadDataView();
            SetActiveNoti(true, OfflineText);
        }
    }

    /// <summary>Closes the popup (after its pulse) and gives the Back key back to the screen.</summary>
    public void Hide()
    {
        if (!Frame.ActiveSelf || _hiding)
        {
            return;
        }
        _hiding = true;
        inputField.Focused = false;
        _hideRoutine = StartCoroutine(Pulse(Frame, () =>
        {
            SoundManager.PlaySound(Engine, "dialog", 0.6f);
            Data.isPlayEffect = true;
            imageShadow.SetActive(false);
            Frame.SetActive(false);
            loadingObject.SetActive(false);
            noti.SetActive(false);
            _renamePanel.SetActive(false);
            Data.isPlayEffect = false;
            Data.idPopup = idPopupPre;
            _hiding = false;
        }));
    }

    /// <summary>
    /// The Back key while the leaderboard owns it: closes the rename box, the notice or the popup,
    /// whichever is on top. False when <see cref="Data.idPopup"/> is not one of the leaderboard's.
    /// </summary>
    public bool HandleBack()
    {
        switch (Data.idPopup)
        {
            case PopupLeaderboard:
                Hide();
                return true;
            case PopupNotice:
                SetActiveNoti(false);
                return true;
            case PopupRename:
                SetActiveRename(false);
                return true;
            default:
                return false;
        }
    }

    // ---- tabs ----

    public void HandleBtnVantrel_Click() => SelectMode(ETypeGame.Vantrel);

    public void HandleBtn8x8_Click() => SelectMode(ETypeGame.Classic8x8);

    public void HandleBtnTime_Click() => SelectMode(ETypeGame.Time);

    public void HandleBtnBomb_Click() => SelectMode(ETypeGame.Bomb);

    /// <summary>Shows another board and requests it; the board already shown is not requested again.</summary>
    public void SelectMode(ETypeGame mode)
    {
        if (mode == modeSelection && dailySelection is null)
        {
            return;
        }
        dailySelection = null;
        modeSelection = mode;
        SetTabs();
        if (Online)
        {
            Manager!.GetLeaderboard(mode);
            if (Frame.ActiveSelf)
            {
                SetActiveLoading(true);
            }
        }
        else
        {
            LoadDataView();
        }
    }

    private void SetTabs()
    {
        var lit = dailySelection is not null ? _dailyButton : modeSelection switch
        {
            ETypeGame.Classic8x8 => _classic8x8Button,
            ETypeGame.Time => _timeButton,
            ETypeGame.Bomb => _bombButton,
            _ => _vantrelButton,
        };
        ShowDailyCaption();
        foreach (var tab in new[] { _vantrelButton, _classic8x8Button, _timeButton, _bombButton, _dailyButton })
        {
            bool on = ReferenceEquals(tab, lit);
            ((SpriteVisual)tab.Visual!).Name = on ? LeaderboardArt.TabOn : LeaderboardArt.TabOff;
            if (tab.Find("Text")?.Visual is TextVisual caption)
            {
                caption.Color = on ? LeaderboardArt.TabInkOn : LeaderboardArt.TabInkOff;
            }
        }
    }

    /// <summary>True when the tab of <paramref name="mode"/> has the selected look.</summary>
    public bool IsTabLit(ETypeGame mode)
    {
        var tab = mode switch
        {
            ETypeGame.Classic8x8 => _classic8x8Button,
            ETypeGame.Time => _timeButton,
            ETypeGame.Bomb => _bombButton,
            _ => _vantrelButton,
        };
        return ((SpriteVisual)tab.Visual!).Name == LeaderboardArt.TabOn;
    }

    // ---- rows ----

    /// <summary>Fills the rows, the player's own row and the name box from the client's last tables.</summary>
    public void LoadDataView()
    {
        Log.Info("@LOG LoadDataView");
        SetTabs();
        SetActiveLoading(false);
        var manager = Manager;
        var table = SelectedDailyTable(manager) ?? (manager?.LeaderboardComponent ?? new LumoLeaderboardComponent()).For(modeSelection);
        // a reply may list fewer entries than it counts: only the entries sent are shown
        int n = Math.Clamp(Math.Min(RowCount, table.total), 0, table._players.Count);
        for (int i = 0; i < RowCount; i++)
        {
            var row = _listItem[i];
            if (i < n)
            {
                var entry = table._players[i];
                entry.rank = i + 1;
                row.Node.SetActive(true);
                row.Setup(entry);
            }
            else
            {
                row.Node.SetActive(false);
            }
        }
        _scrollRect.ContentHeight = n * RowPitch;
        if (table.current_user is { } me)
        {
            _currentUser.Setup(me);
            // an entry with no name is the empty one of a table never downloaded: nothing to show
            _currentUser.Node.SetActive(me.name.Length > 0);
            if (manager is not null)
            {
                manager.userName = me.name;
            }
            inputField.Text = manager?.userName ?? me.name;
        }
        else
        {
            inputField.Text = "";
        }
        bool unreachable = Online && n == 0 && manager!.Reach == LeaderboardReach.Unreachable;
        UiKit.SetText(_statusText, !Online ? "Offline" : n == 0 ? (unreachable ? UnreachableText : manager!.Reach == LeaderboardReach.Reached ? EmptyText : "") : "");
        _retryButton.SetActive(unreachable);
        _scrollRect.ScrollToTop();
    }

    private void UpdateOnlineLook()
    {
        _renameButton.Interactable = Online;
    }

    // ---- renaming ----

    /// <summary>Opens (or closes) the name box, filled with the player's display name.</summary>
    public void SetActiveRename(bool isActive)
    {
        inputField.Text = LocalName();
        _renamePanel.SetActive(isActive);
        inputField.Focused = isActive;
        if (isActive)
        {
            StartCoroutine(Pulse(_renamePanel.Find("Panel")!, null));
        }
        Data.idPopup = isActive ? PopupRename : PopupLeaderboard;
    }

    /// <summary>Sends the typed name when it has at least three characters; true when it was sent.</summary>
    public bool OKRename()
    {
        Log.Info("@LOG OKRename");
        var name = inputField.Text.Trim();
        if (name.Length < MinNameLength || Manager is null)
        {
            return false;
        }
        Manager.SetName(name);
        return true;
    }

    private void ConfirmRename()
    {
        if (OKRename())
        {
            SetActiveRename(false);
        }
    }

    /// <summary>The display name kept on this machine (the engine store's "Name"), else the server's.</summary>
    private string LocalName() =>
        string.IsNullOrEmpty(Data.namePlayer) ? Manager?.userName ?? "" : Data.namePlayer;

    // ---- best scores ----

    /// <summary>The mode whose board a classic best-score key submits to; any other key is the slide-drop game's.</summary>
    public static ETypeGame ModeOfKey(string key) => key switch
    {
        PrefKeys.BEST => ETypeGame.Classic10x10,
        PrefKeys.BEST0808 => ETypeGame.Classic8x8,
        PrefKeys.BEST0808R => ETypeGame.Time,
        PrefKeys.BEST0808B => ETypeGame.Bomb,
        _ => ETypeGame.Vantrel,
    };

    /// <summary>Stores a classic best score under its key (the caller flushes) and submits it to its board.</summary>
    public static void SetBestScore(Engine engine, string key, int score)
    {
        FilePrefs.Of(engine).SetInt(key, score);
        if (key == Daily.DailyChallenge.KEY_BEST_SCORE)
        {
            // the day's best goes to the day's own table when the challenge ends, never to "drop"
            return;
        }
        LeaderboardManager.Instance(engine)?.SaveScore(ModeOfKey(key), score);
    }

    /// <summary>After a sign-in to the game services: submit the four classic best scores, then open the board.</summary>
    public void SocialManager_OnAuthenticateGameServices(bool success)
    {
        if (!success)
        {
            return;
        }
        foreach (var key in ClassicBestKeys)
        {
            SetBestScore(Engine, key, FilePrefs.GetInt(key));
        }
        StartCoroutine(ShowAfter(0.25f));
    }

    private static readonly string[] ClassicBestKeys = [PrefKeys.BEST, PrefKeys.BEST0808, PrefKeys.BEST0808R, PrefKeys.BEST0808B];

    private IEnumerator<Wait> ShowAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Show();
    }

    // ---- notice and loading ----

    /// <summary>Shows (or hides) the notice panel over the list.</summary>
    public void SetActiveNoti(bool isActive) => SetActiveNoti(isActive, null);

    public void SetActiveNoti(bool isActive, string? text)
    {
        if (isActive)
        {
            if (text is not null)
            {
                UiKit.SetText(_notiText, text);
            }
            imageShadow.SetActive(true);
            noti.SetActive(true);
            StartCoroutine(Pulse(noti.Find("Panel")!, null));
            Data.idPopup = PopupNotice;
            return;
        }
        if (!noti.ActiveSelf)
        {
            return;
        }
        // over the open leaderboard the Back key goes back to the leaderboard, not to the screen
        Data.idPopup = Frame.ActiveSelf ? PopupLeaderboard : idPopupPre;
        StartCoroutine(Pulse(noti.Find("Panel")!, () =>
        {
            noti.SetActive(false);
            if (!Frame.ActiveSelf)
            {
                imageShadow.SetActive(false);
            }
        }));
    }

    /// <summary>Shows or hides the loading indicator.</summary>
    public void SetActiveLoading(bool isActive)
    {
        loadingObject.SetActive(isActive);
        if (isActive)
        {
            _loadingSince = Engine.Clock.UnscaledTime;
        }
    }

    /// <summary>Scale up by a tenth and back, on real time (a paused game still animates its popups).</summary>
    private IEnumerator<Wait> Pulse(Node target, Action? then)
    {
        double start = Engine.Clock.UnscaledTime;
        while (true)
        {
            float t = (float)(Engine.Clock.UnscaledTime - start);
            if (t >= 2f * PulseSeconds)
            {
                break;
            }
            float k = t < PulseSeconds ? t / PulseSeconds : 2f - t / PulseSeconds;
            target.LocalScale = new Vector3(1f + 0.1f * k, 1f + 0.1f * k, 1f);
            yield return Wait.NextFrame;
        }
        target.LocalScale = Vector3.One;
        then?.Invoke();
    }
}
