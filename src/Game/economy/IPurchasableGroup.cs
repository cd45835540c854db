namespace Tarvex.Manager.Shop;

/// <summary>
/// What a purchase panel needs of the group it offers: the handler that sells it, its price,
/// whether a rewarded video may pay for it, whether anything is left to buy, and where the
/// payment's answer goes. The shop's item groups implement it.
/// </summary>
public interface IPurchasableGroup
{
    Type? HandlerType { get; }

    int Cost { get; }

    bool CanBeUnlockedWithAd { get; }

    bool AllUnlocked { get; }

    void CompletePurchase(PurchaseResponse response);
}
