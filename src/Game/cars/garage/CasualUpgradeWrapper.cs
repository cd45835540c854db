/*
 * Connects the track buttons to CasualUpgradeManager, which holds the levels, works out the prices
 * and takes the money; the only upgrade state kept here is RVType, the track on offer. A click or
 * a successful video calls TryUpgrade and then UpdateUI, which rereads the prices. Awake sets
 * visibility by cohort, leaves the first price update until the manager is ready, and places the
 * offer.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

/// <summary>
/// The casual upgrade widget, shown only to the "CasualUpgrade" cohort: one button per track
/// (speed, money, drag) with its price, and one rewarded-video offer, on the drag track, that
/// upgrades for free once per creation of the widget.
/// </summary>
public sealed class CasualUpgradeWrapper : Behaviour, ICasualUpgradeWidget
{
    public const string CohortName = "CasualUpgrade";

    public Text? SpeedCostText;
    public Text? SpeedCostTextShadow;
    public Text? SpeedLevelText;
    public Text? MoneyCostText;
    public Text? MoneyCostTextShadow;
    public Text? MoneyLevelText;
    public Text? DragCostText;
    public Text? DragCostTextShadow;
    public Text? DragLevelText;
    public GameObject? RVButton;
    public CasualUpgradeType RVType;

    public void OnSpeedButtonClick() => OnButtonClick(CasualUpgradeType.Speed);

    public void OnMoneyButtonClick() => OnButtonClick(CasualUpgradeType.Money);

    public void OnDragButtonClick() => OnButtonClick(CasualUpgradeType.Drag);

    /// <summary>
    /// TryUpgrade doesn't report whether it succeeded, so the prices are rewritten either way. From
    /// level 3 a step costs 3 * 2000 = 6000, and the label then shows 8000 for level 4.
    /// </summary>
    public void OnButtonClick(CasualUpgradeType type)
    {
        CasualUpgradeManager.Instance.TryUpgrade(type, false);
        UpdateUI();
    }

    public void UpdateUI()
    {
        var manager = CasualUpgradeManager.Instance;
        Write(SpeedCostText, SpeedCostTextShadow, manager.GetUpgradeCost(CasualUpgradeType.Speed));
        Write(MoneyCostText, MoneyCostTextShadow, manager.GetUpgradeCost(CasualUpgradeType.Money));
        Write(DragCostText, DragCostTextShadow, manager.GetUpgradeCost(CasualUpgradeType.Drag));
    }

    public void SetRewardedVideoButton(CasualUpgradeType type)
    {
        if (RVButton is null)
        {
            return;
        }

        // The offer is placed on the parent of the track's cost label, so reparenting that label
        // moves the button; with no label or parent it goes to the zero position.
        var anchor = CostText(type)?.transform.parent;
        RVButton.transform.position = anchor?.position ?? Vector3.Zero;
        RVType = type;
        RVButton.SetActive(true);
    }

    public void OnRewardedVideoClick()
    {
        Log.Info("Trying to get an upgrade for RV");
        var handler = ShopManager.Initialized ? ShopManager.Instance.ActiveAdHandler : null;
        if (handler is null)
        {
            Log.Error("BAD_RESPONSE");
            RVButton?.SetActive(false);
            return;
        }

        StartCoroutine(handler.BuyAndLockScreen(0, response =>
        {
            Log.Info("Got RW response");
            if (response == PurchaseResponse.OK)
            {
                Log.Info("Upgrading for free..");
                // RVType is read when the response arrives, not at the click. A free upgrade costs
                // 0, but the level cap of 50 still applies.
                CasualUpgradeManager.Instance.TryUpgrade(RVType, true);
                UpdateUI();
            }
            else
            {
                Log.Error("BAD_RESPONSE");
            }

            RVButton?.SetActive(false);
        }));
    }

    protected override void Awake()
    {
        gameObject.SetActive(Saffrix.GetPlayerCohort() == CohortName);
        CasualUpgradeManager.ExecuteAfterInitialization(UpdateUI);
        // Must precede the next call, which shows the button again; in the reverse order the offer
        // would stay hidden.
        RVButton?.SetActive(false);
        SetRewardedVideoButton(CasualUpgradeType.Drag);
    }

    private Text? CostText(CasualUpgradeType type) => type switch
    {
        CasualUpgradeType.Speed => SpeedCostText,
        CasualUpgradeType.Money => MoneyCostText,
        CasualUpgradeType.Drag => DragCostText,
        _ => null,
    };

    private static void Write(Text? label, Text? shadow, int cost)
    {
        var text = GarageTabPanel.Price(cost);
        label.SetIfChanged(text);
        shadow.SetIfChanged(text);
    }
}
