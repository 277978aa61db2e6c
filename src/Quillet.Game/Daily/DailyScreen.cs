using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Menu;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;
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
        var screen = new DailyScreen { _menu = menu };
        ScreenBuilder.Build(canvas, DailyLayout.Parts(screen), ui =>
        {
            screen._dim = ui["Dim"];
            screen._frame = ui["Frame"];
            screen._date = ui["Date"];
            screen._streak = ui["Streak"];
            foreach (var game in DailyLayout.Games)
            {
                screen._bestLabels[game] = ui["Btn" + game + "/Best"];
            }
            for (int k = 0; k < DailyBook.CalendarDays; k++)
            {
                var cell = ui["Day" + k];
                screen._cells.Add((cell, cell.Find("Day")!, cell.Find("Bests")!));
            }
            ui["Daily"].AddBehaviour(screen);
        });
        return screen;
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
