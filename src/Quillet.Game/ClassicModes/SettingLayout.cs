using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// How the settings popup is laid out: a dimmed backdrop and a panel with the title, three rows of three
/// round buttons (switches; resume, rank, rate; home, restart, exit — the menu's copy has only exit),
/// the look chooser and the privacy link.
/// </summary>
public static class SettingLayout
{
    // the three columns and three rows of round buttons on the panel
    private const float Left = -170f;
    private const float Middle = 0f;
    private const float Right = 170f;
    private const float SwitchRow = 170f;
    private const float PlayRow = -20f;
    private const float LeaveRow = -200f;
    private const float SwitchSize = 130f;

    /// <summary>The popup's parts; the buttons call <paramref name="setting"/>.</summary>
    public static UiPart Parts(Setting setting, bool onGameScreen) =>
        new Group("Setting") { Order = 50 }.Has(
            new Blocker("blackImage", ClassicUi.Dim) { Hidden = true },
            new Image("frame", ClassicArt.Panel, ClassicArt.PanelSize, new(0f, 20f)) { Hidden = true }.Has([
                ClassicUi.TextPart("Title", "SETTINGS", 56f, ClassicUi.TextLight, new(0f, 318f)),
                ClassicUi.IconButtonPart("BtnSound", "sound_on", new(Left, SwitchRow), "SOUND", setting.SoundButton, SwitchSize),
                ClassicUi.IconButtonPart("BtnMusic", "music_on", new(Middle, SwitchRow), "MUSIC", setting.MusicButton, SwitchSize),
                new Made("BtnSymbols", p => Access.ColourSymbolsSwitch.Create(p, new(Right, SwitchRow)).Node),
                ClassicUi.IconButtonPart("BtnResume", "resume", new(Left, PlayRow), "RESUME", setting.ResumeButton),
                ClassicUi.IconButtonPart("BtnRank", "rank", new(Middle, PlayRow), "RANK", setting.RankButton),
                ClassicUi.IconButtonPart("BtnRate", "rate", new(Right, PlayRow), "RATE", setting.RateButton),
                .. (onGameScreen
                    ? (UiPart[])[
                        ClassicUi.IconButtonPart("BtnHome", "home", new(Left, LeaveRow), "HOME", setting.HomeButton),
                        ClassicUi.IconButtonPart("BtnReset", "restart", new(Middle, LeaveRow), "RESTART", setting.ReSetButton),
                        ClassicUi.IconButtonPart("BtnExit", "exit", new(Right, LeaveRow), "EXIT", setting.ExitButton),
                    ]
                    : [ClassicUi.IconButtonPart("BtnExit", "exit", new(Middle, LeaveRow), "EXIT", setting.ExitButton)]),
                new Made("BtnTheme", p => Themes.ThemeButton.Create(p, new(0f, -322f)).Node),
                new Button("BtnPolicy", UiArt.Solid, new(300f, 44f), new(0f, -380f)) { OnClick = setting.Policy, Tint = Color.White.WithAlpha(0f) }.Has(
                    ClassicUi.TextPart("Text", "Privacy policy", 28f, ClassicUi.TextGold)),
            ]));
}
