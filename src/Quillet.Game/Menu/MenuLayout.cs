using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Menu;

/// <summary>
/// How the menu is laid out: the title at the top, the mode buttons in the middle (two wide rows, Bomb
/// and Time side by side, Drop, then Stats and Awards), and the round buttons along the bottom.
/// </summary>
public static class MenuLayout
{
    private static readonly Vector2 Wide = new(460f, 120f);
    private static readonly Vector2 Half = new(222f, 120f);
    private static readonly Vector2 DailySize = new(460f, 92f);
    private static readonly Vector2 NoticeSize = new(580f, 96f);

    // x of the four round buttons on the bottom row
    private const float RoundNear = 82f;
    private const float RoundFar = 246f;

    /// <summary>The menu's parts under the canvas; the buttons call <paramref name="menu"/>.</summary>
    public static UiPart[] Parts(MenuScene menu, Engine engine) =>
    [
        new Group("Menu").Has(
            new Image("Background", UiArt.Background, UiArt.ScreenSize),
            new Group("Modes").Has([
                ModeButton("Btn8x8", UiArt.ButtonGreen, UiArt.Mode8x8, "8×8", "#2E7D32", Wide, new(0f, 205f), menu.Goto8x8),
                ModeButton("Btn10x10", UiArt.ButtonBlue, UiArt.Mode10x10, "10×10", "#1E5FA8", Wide, new(0f, 70f), menu.Goto10x10),
                ModeButton("BtnBomb", UiArt.ButtonRed, UiArt.ModeBomb, "Bomb", "#A3261C", Half, new(-119f, -65f), menu.GotoBomb),
                ModeButton("BtnTime", UiArt.ButtonOrange, UiArt.ModeTime, "Time", "#B3530C", Half, new(119f, -65f), menu.GotoTime),
                ModeButton("BtnVantrel", UiArt.ButtonPurple, UiArt.ModeDrop, "Drop", "#5B2E91", Wide, new(0f, -200f), menu.GotoVantrel),
                .. Stats.StatsMenuButtons.Parts(engine),
                ModeButton("BtnDaily", UiArt.ButtonYellow, UiArt.IconPlay, "Daily", "#9A6A00", DailySize, new(0f, 322f), menu.DailyClick),
            ])),
        new Group("Top", new(0f, -200f)) { Anchor = Anchor.Top }.Has(
            new Image("Title", UiArt.Title, UiArt.TitleSize).Has(
                new Label("Text", "Quillet Blocks", 64f, Color.White, new(0f, 14f)) { Outline = Color.FromHex("#9C2F1F") },
                new Label("Subtitle", "BLOCK PUZZLE", 26f, Color.FromHex("#FFE3B8"), new(0f, -46f)))),
        new Group("Bottom") { Anchor = Anchor.Bottom }.Has(
            new Group("Row", new(0f, 190f)).Has(
                new Button("BtnSettings", UiArt.IconSettings, UiArt.IconSize, new(-RoundFar, 0f)) { OnClick = menu.SettingClick },
                new Button("BtnLeaderboard", UiArt.IconLeaderboard, UiArt.IconSize, new(-RoundNear, 0f)) { OnClick = menu.LeaderBoardClick },
                new Button("BtnRate", UiArt.IconRate, UiArt.IconSize, new(RoundNear, 0f)) { OnClick = menu.RateClick },
                new Button("BtnShare", UiArt.IconShare, UiArt.IconSize, new(RoundFar, 0f)) { OnClick = menu.ShareClick })),
        new Image("Notice", UiArt.Toast, NoticeSize, new(0f, -326f)) { Order = 10, Hidden = true }.Has(
            new Label("Text", "", 30f, Color.White)),
        new Image("BlackIn", UiArt.Solid, UiArt.ScreenSize) { Tint = Color.Black.WithAlpha(0f), Order = 20, Hidden = true },
    ];

    // A mode button: the mode's icon at its left end and its name, outlined in a darker shade of the button.
    private static UiPart ModeButton(string name, string sprite, string icon, string caption, string shade, Vector2 size, Vector2 at, Action onClick)
    {
        bool wide = size.X > 300f;
        float iconSize = wide ? 88f : 70f;
        return new Button(name, sprite, size, at) { OnClick = onClick }.Has(
            new Image("Icon", icon, new(iconSize, iconSize), new(-size.X / 2f + iconSize / 2f + (wide ? 30f : 18f), 4f)),
            new Label("Text", caption, wide ? 54f : 42f, Color.White, new(wide ? 28f : 34f, 6f)) { Outline = Color.FromHex(shade) });
    }
}
