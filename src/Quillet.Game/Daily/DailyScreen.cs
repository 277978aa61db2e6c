using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Menu;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Daily;

/// <summary>
/// The menu's Daily popup: today's date and streak, a button for each of today's two challenges with
/// its best, and a calendar of the last thirty days (played days lit, with their bests).
/// </summary>
public sealed class DailyScreen : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>The popup id (<see cref="Data.idPopup"/>) while it is open: Back closes it.</summary>
    public const int PopupId = 12;

    public const int CalendarColumns = 6;

    private static readonly Color PlayedTint = Color.FromHex("#6CC04A");
    private static readonly Color EmptyTint = Color.FromHex("#000000").WithAlpha(0.18f);
    private static readonly Color TodayTint = Color.FromHex("#FFD45A");

    private MenuScene _menu = null!;
    private Node _dim = null!;
    private Node _frame = null!;
    private Node _date = null!;
    private Node _streak = null!;
    private readonly Dictionary<DailyGame, Node> _bestLabels = new();
    private readonly List<(Node Cell, Node Day, Node Bests)> _cells = new();

    public bool IsOpen => _frame.ActiveSelf;

    /// <summary>Texts the screen shows now (date, streak, the two bests), for tests and bug reports.</summary>
    public string Summary => string.Join(" | ",
        new[] { _date, _streak }.Concat(_bestLabels.Values).Select(n => (n.Visual as TextVisual)?.Text ?? ""));

    /// <summary>The calendar's days as the screen shows them, oldest first: "24:300/-" (8×8 best / drop best).</summary>
    public IReadOnlyList<string> CalendarTexts => _cells.Select(c => (c.Day.Visual as TextVisual)?.Text + ":" + (c.Bests.Visual as TextVisual)?.Text).ToList();

    /// <summary>Builds the popup, closed, over the menu.</summary>
    public static DailyScreen Create(Node canvas, MenuScene menu)
    {
        var root = new Node("Daily") { Order = 45 };
        canvas.AddChild(root);
        var screen = new DailyScreen { _menu = menu };
        screen._dim = UiKit.Blocker(root, "Dim", ClassicUi.Dim);
        var frame = UiKit.Image(root, "Frame", ClassicArt.Panel, new Vector2(640f, 1010f), new Vector2(0f, -10f));
        screen._frame = frame;
        ClassicUi.Text(frame, "Title", "DAILY", 56f, ClassicUi.TextLight, new Vector2(0f, 400f));
        UiKit.Button(frame, "BtnClose", UiArt.IconClose, new Vector2(84f, 84f), new Vector2(262f, 420f), screen.Hide);
        screen._date = ClassicUi.Text(frame, "Date", "", 30f, ClassicUi.TextGold, new Vector2(0f, 335f));
        screen._streak = ClassicUi.Text(frame, "Streak", "", 32f, ClassicUi.TextLight, new Vector2(0f, 285f));
        screen.GameButton(frame, DailyGame.Classic8x8, UiArt.ButtonGreen, UiArt.Mode8x8, new Vector2(0f, 180f));
        screen.GameButton(frame, DailyGame.Drop, UiArt.ButtonPurple, UiArt.ModeDrop, new Vector2(0f, 50f));
        ClassicUi.Text(frame, "CalendarTitle", "LAST 30 DAYS", 28f, ClassicUi.TextLight, new Vector2(0f, -40f));
        var grid = UiKit.Empty(frame, "Calendar", new Vector2(0f, -95f));
        for (int k = 0; k < DailyBook.CalendarDays; k++)
        {
            int col = k % CalendarColumns, row = k / CalendarColumns;
            var cell = UiKit.Image(grid, "Day" + k, UiArt.Rounded, new Vector2(80f, 62f), new Vector2((col - 2.5f) * 88f, -row * 70f));
            var day = UiKit.Label(cell, "Day", "", 24f, ClassicUi.TextLight, new Vector2(0f, 12f));
            var bests = UiKit.Label(cell, "Bests", "", 16f, ClassicUi.TextLight, new Vector2(0f, -16f));
            screen._cells.Add((cell, day, bests));
        }
        root.AddBehaviour(screen);
        screen._dim.SetActive(false);
        frame.SetActive(false);
        return screen;
    }

    private void GameButton(Node frame, DailyGame game, string sprite, string icon, Vector2 position)
    {
        var size = new Vector2(520f, 112f);
        var b = UiKit.Button(frame, "Btn" + game, sprite, size, position, () => Play(game)).Node;
        UiKit.Image(b, "Icon", icon, new Vector2(80f, 80f), new Vector2(-size.X / 2f + 64f, 2f));
        var label = UiKit.Label(b, "Text", game.Label(), 44f, Color.White, new Vector2(-60f, 6f));
        ((TextVisual)label.Visual!).Outline = ClassicUi.Outline;
        _bestLabels[game] = UiKit.Label(b, "Best", "", 26f, Color.White, new Vector2(130f, 4f));
    }

    private DailyChallenge? Challenge => DailyChallenge.Of(Node.Engine);

    /// <summary>Opens the popup with the record as it stands.</summary>
    public void Show()
    {
        Refresh();
        _dim.SetActive(true);
        _frame.SetActive(true);
        _frame.LocalScale = Vector3.One;
        ClassicUi.Pulse(_frame);
        Data.idPopup = PopupId;
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }
        Data.idPopup = 0;
        ClassicUi.Pulse(_frame, () =>
        {
            _dim.SetActive(false);
            _frame.SetActive(false);
        });
    }

    /// <summary>Starts today's challenge of <paramref name="game"/> through the menu's own way into a game.</summary>
    public void Play(DailyGame game)
    {
        if (Challenge is not { } challenge || !_menu.GotoGame(game.Mode()))
        {
            return;
        }
        challenge.Begin(game);
        Hide();
    }

    private void Refresh()
    {
        if (Challenge is not { } challenge)
        {
            return;
        }
        var today = challenge.Today;
        var book = challenge.Book;
        UiKit.SetText(_date, today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture));
        int streak = book.Streak(today);
        UiKit.SetText(_streak, streak == 1 ? "Streak: 1 day" : $"Streak: {streak} days");
        foreach (var (game, label) in _bestLabels)
        {
            UiKit.SetText(label, book.Best(game, today) is int best ? "Best " + best.ToString(CultureInfo.InvariantCulture) : "Not played");
        }
        var calendar = book.Calendar(today);
        for (int k = 0; k < _cells.Count; k++)
        {
            var d = calendar[k];
            var (cell, day, bests) = _cells[k];
            UiKit.SetText(day, d.Day.Day.ToString(CultureInfo.InvariantCulture));
            UiKit.SetText(bests, d.Played ? Short(d.Best8x8) + "/" + Short(d.BestDrop) : "");
            cell.Tint = d.Played ? PlayedTint : d.Day == today ? TodayTint.WithAlpha(0.45f) : EmptyTint;
        }
    }

    private static string Short(int? best) => best is int b ? b.ToString(CultureInfo.InvariantCulture) : "-";
}
