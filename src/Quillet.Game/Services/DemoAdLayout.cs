using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Services;

/// <summary>How the demonstration advertisements are laid out: the banner strip, and the full-screen card of an interstitial or a rewarded video.</summary>
public static class DemoAdLayout
{
    private static readonly Color Ink = Color.FromHex("#2B3A55");
    private static readonly Color Muted = Color.FromHex("#6A7A99");
    private static readonly Color White = Color.FromHex("#FFFFFF");

    /// <summary>The banner at the top (<paramref name="atBottom"/> false) or the bottom of the screen; it takes the taps that land on it, as a real one would.</summary>
    public static UiPart Banner(bool atBottom)
    {
        var size = ServicesArt.BannerSize;
        float y = atBottom ? -640f + size.Y / 2f : 640f - size.Y / 2f;
        return new Image("DemoBanner", ServicesArt.Banner, size, new(0f, y)) { TakesTouches = true }.Has(
            new Label("Tag", "AD", 20f, White, new(-307f, 0f)),
            new Label("Title", "Quillet Blocks  ·  demo banner", 26f, White, new(-20f, 12f)),
            new Label("Subtitle", "Advertisements appear here in the phone version", 18f, Color.FromHex("#D8E6FF"), new(-20f, -19f)));
    }

    /// <summary>The card of a full-screen advertisement; only a rewarded one can be closed before its end.</summary>
    public static UiPart FullScreen(bool rewarded, Action close) =>
        new Group(rewarded ? "DemoRewarded" : "DemoInterstitial").Has(
            new Blocker("Backdrop", new Color(0.03f, 0.04f, 0.08f, 0.86f)),
            new Image("Card", ServicesArt.AdPanel, ServicesArt.AdPanelSize).Has(
                new Label("Label", "Advertisement", 40f, Ink, new(0f, 390f)),
                new Label("Kind", rewarded ? "Demo rewarded video" : "Demo interstitial", 26f, Muted, new(0f, 345f)),
                new Image("Art", ServicesArt.AdArt, ServicesArt.AdArtSize, new(0f, 90f)),
                new Label("Pitch", "Quillet Blocks", 44f, Ink, new(0f, -175f)),
                new Label("Pitch2", "Slide, drop and clear the rows!", 26f, Muted, new(0f, -222f)),
                new Image("Pill", ServicesArt.Pill, ServicesArt.PillSize, new(0f, -330f)).Has(
                    new Label("Countdown", "", 30f, White)),
                new Button("Close", ServicesArt.Close, ServicesArt.CloseSize, new(262f, 400f)) { OnClick = close, Hidden = !rewarded }));
}
