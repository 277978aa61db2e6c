using System.Globalization;
using Quillet.Game.Ui;
using Quillet.Platform.Nodes;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The shop popup: it shows the hammer stock and offers free hammers for watching a rewarded video.
/// The video is asked for as a hammer reward, so its hammers are granted once, to this request, when
/// it has been watched to the end (not when another screen's video completes while the shop is open).
/// </summary>
public sealed class UIShopController : Behaviour
{
    /// <summary>The hammer stock.</summary>
    public Node? _hammerText;

    /// <summary>The caption of the free-video offer.</summary>
    public Node? _descriptionFreeVideo;

    /// <summary>The free-video button.</summary>
    public UiButton? _btnFreeVideo;

    private ISlideDropServices Services => Engine.Services.SlideDrop();

    private int HammerRewardVideo => GameConfigManager.In(Engine)?.HammerRewardVideo ?? 1;

    private Entity Entity => Entity.Use(Engine);

    /// <summary>The caption of the offer, "FREE 1 HAMMER" with one hammer per video.</summary>
    public static string FreeVideoCaption(int hammers) => "FREE " + hammers.ToString(CultureInfo.InvariantCulture) + " HAMMER";

    protected override void Awake()
    {
        if (_descriptionFreeVideo is not null)
        {
            Quillet.Game.Ui.Ui.SetText(_descriptionFreeVideo, FreeVideoCaption(HammerRewardVideo));
        }
        if (_btnFreeVideo is not null)
        {
            _btnFreeVideo.Clicked += HandleBtnFreeVideo_Click;
        }
    }

    protected override void OnEnable()
    {
        Entity.OnChangeHammer += ShowHammers;
        ShowHammers(Entity.HammerItem);
    }

    protected override void OnDisable() => Entity.OnChangeHammer -= ShowHammers;

    private void ShowHammers(int value)
    {
        if (_hammerText is not null)
        {
            Quillet.Game.Ui.Ui.SetText(_hammerText, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Asks for a rewarded video that pays the shop's hammers.</summary>
    public void HandleBtnFreeVideo_Click()
    {
        var services = Services;
        services.SystemSound(0);
        services.ShowRewarded(ETypeRewardAd.Hammer, HammerRewardVideo);
    }
}
