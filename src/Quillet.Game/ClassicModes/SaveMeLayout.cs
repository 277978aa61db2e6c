using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// How the continue panel is laid out: a dimmer, the panel with its title and two lines of offer, the
/// countdown ring holding one digit picture per step (each grown in when its turn comes), and the
/// watch and decline buttons.
/// </summary>
public static class SaveMeLayout
{
    /// <summary>The panel's parts; the buttons call <paramref name="panel"/>.</summary>
    public static UiPart Parts(SaveMe panel) =>
        new Group("SaveMe") { Order = 45 }.Has(
            new Blocker("imageShadow", ClassicUi.Dim) { Hidden = true },
            new Image("Frame", ClassicArt.Panel, ContinueGuideArt.SaveMePanelSize, new(0f, 40f)) { Hidden = true }.Has(
                ClassicUi.TextPart("Title", "CONTINUE?", 60f, ClassicUi.TextLight, new(0f, 272f)),
                new Label("Offer", "Watch a short video to clear", 30f, ClassicUi.TextDark, new(0f, 195f)),
                new Label("Offer2", "a 5 × 5 square and play on", 30f, ClassicUi.TextDark, new(0f, 155f)),
                new Image("Ring", ContinueGuideArt.CountRing, ContinueGuideArt.CountRingSize, new(0f, 5f)).Has(
                    [.. Enumerable.Range(0, SaveMe.CountFrom + 1).Select(d =>
                        new Image("Digit" + d, ContinueGuideArt.Digit(d), ContinueGuideArt.DigitSize) { Scale = Vector3.Zero })]),
                Button.WithText("BtnOk", UiArt.ButtonGreen, new(400f, 112f), new(0f, -180f), "WATCH AD", 40f, ClassicUi.TextLight, panel.ButtonOK),
                Button.WithText("BtnNoThank", UiArt.Solid, new(300f, 64f), new(0f, -292f), "No, thanks", 32f, ClassicUi.TextDark, panel.ButtonNoThank)
                    with { Tint = Color.White.WithAlpha(0f) }));
}
