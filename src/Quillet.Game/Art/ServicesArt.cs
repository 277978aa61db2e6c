using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>The pictures of the demonstration advertisements and the share notice, with their natural sizes in canvas pixels.</summary>
public static class ServicesArt
{
    /// <summary>The banner strip along the bottom edge.</summary>
    public const string Banner = "services/banner";

    /// <summary>The card of a full-screen advertisement.</summary>
    public const string AdPanel = "services/ad_panel";

    /// <summary>The illustration in the middle of the card: a block-puzzle "product".</summary>
    public const string AdArt = "services/ad_art";

    /// <summary>The round close button (white cross on dark).</summary>
    public const string Close = "services/close";

    /// <summary>The rounded pill behind the reward countdown.</summary>
    public const string Pill = "services/pill";

    /// <summary>The dark rounded notice that says where a shared picture went.</summary>
    public const string Toast = "services/toast";

    public static readonly Vector2 BannerSize = new(720f, 90f);
    public static readonly Vector2 AdPanelSize = new(620f, 900f);
    public static readonly Vector2 AdArtSize = new(480f, 420f);
    public static readonly Vector2 CloseSize = new(84f, 84f);
    public static readonly Vector2 PillSize = new(400f, 84f);
    public static readonly Vector2 ToastSize = new(660f, 150f);

    public static IReadOnlyList<(string Name, Vector2 Size)> All { get; } =
    [
        (Banner, BannerSize),
        (AdPanel, AdPanelSize),
        (AdArt, AdArtSize),
        (Close, CloseSize),
        (Pill, PillSize),
        (Toast, ToastSize),
    ];
}
