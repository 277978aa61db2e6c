namespace Quillet.Game.SlideDropMeta;

/// <summary>The bomb button of the play screen: the stock is <see cref="Entity.BombItem"/>; it disarms when the stock runs out.</summary>
public sealed class UIBombItem : UIStockItem
{
    protected override int Stock
    {
        get => Entity.BombItem;
        set => Entity.BombItem = value;
    }

    protected override ETypeRewardAd RewardKind => ETypeRewardAd.Bomb;

    protected override bool DisarmWhenEmpty => true;

    protected override void Listen() => Entity.OnChangeBomb += Entity_OnChangeBomb;

    protected override void StopListening() => Entity.OnChangeBomb -= Entity_OnChangeBomb;

    /// <summary>The stock's change event refreshes the button.</summary>
    public void Entity_OnChangeBomb(int value) => Refresh(value);
}
