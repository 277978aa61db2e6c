using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Daily;

/// <summary>
/// How the Daily popup is laid out: a dimmer, the panel with its title, close button, date and streak,
/// one wide button per daily game (its icon, name and best), and the calendar of the last days in rows.
/// </summary>
public static class DailyLayout
{
    private static readonly Vector2 GameButtonSize = new(520f, 112f);
    private static readonly Vector2 DaySize = new(80f, 62f);
    private const float DayPitchX = 88f;
    private const float DayPitchY = 70f;

    /// <summary>The daily games in the order of their buttons.</summary>
    public static readonly DailyGame[] Games = [DailyGame.Classic8x8, DailyGame.Drop];

    /// <summary>The popup's parts; the buttons call <paramref name="screen"/>.</summary>
    public static UiPart Parts(DailyScreen screen) =>
        new Group("Daily") { Order = 45 }.Has(
            new Blocker("Dim", ClassicUi.Dim) { Hidden = true },
            new Image("Frame", ClassicArt.Panel, new(640f, 1010f), new(0f, -10f)) { Hidden = true }.Has(
                ClassicUi.TextPart("Title", "DAILY", 56f, ClassicUi.TextLight, new(0f, 400f)),
                new Button("BtnClose", UiArt.IconClose, new(84f, 84f), new(262f, 420f)) { OnClick = screen.Hide },
                ClassicUi.TextPart("Date", "", 30f, ClassicUi.TextGold, new(0f, 335f)),
                ClassicUi.TextPart("Streak", "", 32f, ClassicUi.TextLight, new(0f, 285f)),
                GameButton(screen, DailyGame.Classic8x8, UiArt.ButtonGreen, UiArt.Mode8x8, new(0f, 180f)),
                GameButton(screen, DailyGame.Drop, UiArt.ButtonPurple, UiArt.ModeDrop, new(0f, 50f)),
                ClassicUi.TextPart("CalendarTitle", "LAST 30 DAYS", 28f, ClassicUi.TextLight, new(0f, -40f)),
                new Group("Calendar", new(0f, -95f)).Has(
                    [.. Enumerable.Range(0, DailyBook.CalendarDays).Select(k =>
                        new Image("Day" + k, UiArt.Rounded, DaySize, new((k % DailyScreen.CalendarColumns - 2.5f) * DayPitchX, -(k / DailyScreen.CalendarColumns) * DayPitchY)).Has(
                            new Label("Day", "", 24f, ClassicUi.TextLight, new(0f, 12f)),
                            new Label("Bests", "", 16f, ClassicUi.TextLight, new(0f, -16f))))])));

    private static UiPart GameButton(DailyScreen screen, DailyGame game, string sprite, string icon, Vector2 at) =>
        new Button("Btn" + game, sprite, GameButtonSize, at) { OnClick = () => screen.Play(game) }.Has(
            new Image("Icon", icon, new(80f, 80f), new(-GameButtonSize.X / 2f + 64f, 2f)),
            new Label("Text", game.Label(), 44f, Color.White, new(-60f, 6f)) { Outline = ClassicUi.Outline },
            new Label("Best", "", 26f, Color.White, new(130f, 4f)));
}
