namespace Quillet.Game.SlideDropMeta;

/// <summary>The hammer button of the play screen: the stock is <see cref="Entity.HammerItem"/>.</summary>
public sealed class UIHammerItem : UIStockItem
{
    protected override int Stock
    {
        get => Entity.HammerItem;
        set => Entity.HammerItem = value;
    }

    protected override ETypeRewardAd RewardKind => ETypeRewardAd.Hammer;

    protected override void Listen() => Entity.OnChangeHammer += Entity_OnChangeHammer;

    protected override void StopListening() => Entity.OnChangeHammer -= Entity_OnChangeHammer;

    /// <summary>The stock's change event refreshes the button.</summary>
    public void Entity_OnChangeHammer(int value) => Refresh(value);
}
