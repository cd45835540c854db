using Tarvex.Manager.Currency;
using Tarvex.Manager.Shop;

/// <summary>
/// What the garage sells: a car (level 0 to 1) and each further level, for money or by a
/// rewarded video while the level is below the car's video limit; a tuning element; a paint
/// variant. Every sale that goes through raises <see cref="GarageMenu.OnPurchase"/>.
/// </summary>
internal sealed class GaragePurchases
{
    private readonly GarageMenu _garage;
    private bool _awaitingVideo;

    public GaragePurchases(GarageMenu garage) => _garage = garage;

    /// <summary>True while a car bought by a rewarded video waits for the video's answer (an advertisement that vanished without one waits no more).</summary>
    public bool AwaitingVideo => _awaitingVideo && Saffrix.IsShowingAd;

    /// <summary>Whether the next level of <paramref name="car"/> (its purchase at level 0) is paid by a rewarded video rather than money.</summary>
    public bool IsNextLevelForVideo(CarConfig car) =>
        car.Characteristics.Level < (_garage.GetOriginalConfig(car.Name)?.Characteristics ?? car.Characteristics).UpgradeByRewardedVideoUntilLevel;

    /// <summary>The money price of the next level of <paramref name="car"/> (its purchase at level 0), or -1 at the top level.</summary>
    public static int NextLevelPrice(CarConfig car)
    {
        var set = car.Characteristics;
        var level = set.Level;
        if (level > set.UpgradeCost.Count)
        {
            return -1;
        }

        return level == 0 ? set.Price : set.UpgradeCost[level - 1];
    }

    /// <summary>
    /// Buys the car on the turntable (level 0) or its next level: with money, or by a rewarded
    /// video while the level is below the car's video limit. Nothing happens at the top level.
    /// </summary>
    public void BuyCar()
    {
        var car = _garage.SelectedCar;
        if (car is null || AwaitingVideo)
        {
            return;
        }

        var set = car.Characteristics;
        var level = set.Level;
        if (level > set.UpgradeCost.Count)
        {
            return;
        }

        var until = (_garage.GetOriginalConfig(car.Name)?.Characteristics ?? set).UpgradeByRewardedVideoUntilLevel;
        Log.Info("BUYING CAR, RW: " + until);
        if (level >= until)
        {
            Pay(car, NextLevelPrice(car), () => set.Level = level + 1, () => set.Level = level);
            return;
        }

        var handler = ShopManager.Initialized ? ShopManager.Instance.ActiveAdHandler : null;
        if (handler is null)
        {
            Log.Error("No rewarded-video handler: the car cannot be bought for a video now");
            GarageMenu.PurchaseFailed?.Invoke(GaragePurchaseFailure.VideoUnavailable);
            return;
        }

        Log.Info("Buying car for RW at handler " + handler.GetType().Name);
        _awaitingVideo = true;
        _garage.StartCoroutine(handler.BuyAndLockScreen(0, response => OnCarVideoAnswered(car, response)));
    }

    /// <summary>Buys the tuning element being looked at, when it is locked and the money covers its price.</summary>
    public void BuyElement()
    {
        var car = _garage.SelectedCar;
        var element = _garage.SelectedTuningElement;
        if (car is null || element is null || element.Unlocked || car.Characteristics.Level <= 0)
        {
            return;
        }

        if (Pay(car, car.TuningElementCost, () => element.Unlocked = true, () => element.Unlocked = false, announce: false))
        {
            // Announced again, so the tuning tab shows the part as bought.
            _garage.SelectedTuningElementId = _garage.SelectedTuningElementId;
            GarageMenu.OnPurchase?.Invoke();
        }
    }

    /// <summary>Buys the paint variant being looked at, in every colour scheme of the car, for one price.</summary>
    public void BuyColorScheme()
    {
        var car = _garage.SelectedCar;
        var index = _garage.SelectedColoringIndex;
        if (car is null || car.Characteristics.Level <= 0 || index < 0 || index >= car.ColorConfig.VariantCount)
        {
            return;
        }

        var schemes = car.ColorConfig.ColorSchemes;
        var locked = new List<ColorSchemeParameters>();
        foreach (var scheme in schemes)
        {
            if (!scheme.Variants[index].Unlocked)
            {
                locked.Add(scheme.Variants[index]);
            }
        }

        if (locked.Count == 0)
        {
            return;
        }

        Pay(car, car.ColoringCost, () => SetUnlocked(locked, true), () => SetUnlocked(locked, false));
    }

    /// <summary>
    /// The one way the garage spends: with enough money, the purchase is applied and the car's
    /// file written first, then the money is taken, so a stop at any point never loses money
    /// for nothing. A file that cannot be written undoes the purchase and charges nothing; the
    /// undone state is saved again, so the write retried later cannot hand out the purchase.
    /// </summary>
    private bool Pay(CarConfig car, int price, Action apply, Action undo, bool announce = true)
    {
        if (price < 0 || CurrencyManager.Money < price)
        {
            GarageMenu.PurchaseFailed?.Invoke(GaragePurchaseFailure.NotEnoughMoney);
            return false;
        }

        apply();
        if (!car.SaveToFile())
        {
            undo();
            car.SaveToFile();
            GarageMenu.PurchaseFailed?.Invoke(GaragePurchaseFailure.SaveFailed);
            return false;
        }

        CurrencyManager.TrySpendMoney(price);
        if (announce)
        {
            GarageMenu.OnPurchase?.Invoke();
        }

        return true;
    }

    // Only a video watched to the end pays; the car bought is saved even if the turntable moved on meanwhile.
    private void OnCarVideoAnswered(CarConfig car, PurchaseResponse response)
    {
        Log.Info("Got RW response");
        _awaitingVideo = false;
        if (response != PurchaseResponse.OK)
        {
            GarageMenu.PurchaseFailed?.Invoke(response == PurchaseResponse.CantShowVideo ? GaragePurchaseFailure.VideoUnavailable : GaragePurchaseFailure.VideoNotWatched);
            return;
        }

        var set = car.Characteristics;
        set.Level++;
        if (!car.SaveToFile())
        {
            set.Level--;
            car.SaveToFile();
            GarageMenu.PurchaseFailed?.Invoke(GaragePurchaseFailure.SaveFailed);
            return;
        }

        GarageMenu.OnPurchase?.Invoke();
    }

    private static void SetUnlocked(List<ColorSchemeParameters> variants, bool unlocked)
    {
        foreach (var variant in variants)
        {
            variant.Unlocked = unlocked;
        }
    }
}
