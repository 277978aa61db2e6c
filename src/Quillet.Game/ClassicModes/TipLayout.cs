using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;

namespace Quillet.Game.ClassicModes;

/// <summary>How the one-page tip is laid out: a dimmer, the panel with its title, the mode's picture and text, and the close button.</summary>
public static class TipLayout
{
    /// <summary>The tip's parts showing <paramref name="icon"/> and <paramref name="text"/> at their natural sizes.</summary>
    public static UiPart Parts(TipController tip, string icon, string text) =>
        new Group("TipController") { Order = 46 }.Has(
            new Blocker("blackImage", ClassicUi.Dim) { Hidden = true },
            new Image("frame", ClassicArt.Panel, ContinueGuideArt.TipPanelSize, new(0f, 20f)) { Hidden = true }.Has(
                ClassicUi.TextPart("Title", "HOW TO PLAY", 54f, ClassicUi.TextLight, new(0f, 318f)),
                new Image("icon", icon, ContinueGuideArt.NaturalSize(icon), new(0f, 150f)),
                new Image("txt", text, ContinueGuideArt.NaturalSize(text), new(0f, -90f)),
                Button.WithText("BtnClose", UiArt.ButtonGreen, new(320f, 104f), new(0f, -300f), "GOT IT", 40f, ClassicUi.TextLight, () => tip.SetActive(false))));
}
