using System.Collections;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace Tarvex.Manager.Shop;

/// <summary>
/// Pays by watching a rewarded video; the cost is ignored. A video watched to the end answers
/// <see cref="PurchaseResponse.OK"/>, one closed early <see cref="PurchaseResponse.NotEnoughMoney"/>,
/// no video at all <see cref="PurchaseResponse.CantShowVideo"/>. The routine does not wait for
/// the video: its answer may come after the routine (and the screen lock) has ended.
/// </summary>
public sealed class AdHandler : PurchaseHandler<AdHandler>
{
    public override Sprite? CurrencySprite => CurrencyManager.Instance.AdSprite;

    public override IEnumerator Buy(int cost, Action<PurchaseResponse> callback)
    {
        Log.Info("SHOW AD HERE");
        if (!Saffrix.IsRewardedVideoAvailable)
        {
            callback(PurchaseResponse.CantShowVideo);
        }
        else
        {
            Saffrix.ShowRewardedVideo(watched => callback(watched ? PurchaseResponse.OK : PurchaseResponse.NotEnoughMoney));
        }

        yield return null;
    }
}
