/*
 * Lays out the row of casual upgrade buttons and connects it to a CasualUpgradeWrapper on the
 * row's root. Each pass of the loop makes one slot, routes its click to the wrapper with that
 * slot's type, and stores its three labels in the wrapper's matching fields. The rewarded-video
 * button is added last.
 */
using SmashHeat.Engine.UI;

/// <summary>Builds the casual upgrade widget: one button per track with its price, and the rewarded-video offer.</summary>
public static class CasualUpgradeWidget
{
    public const string WidgetName = "CasualUpgrade";

    public static CasualUpgradeWrapper Build(Transform page)
    {
        var root = UiBuilder.CreateRect(WidgetName, page, stretch: false);
        root.Place(new Vector2(0.5f, 0f), new Vector2(0f, 232f), new Vector2(980f, 108f));
        var wrapper = root.gameObject.AddComponent<CasualUpgradeWrapper>();
        var types = new[] { CasualUpgradeType.Speed, CasualUpgradeType.Money, CasualUpgradeType.Drag };
        for (var i = 0; i < types.Length; i++)
        {
            // A fresh local per pass, because the click lambda below captures it; capturing i
            // would leave every button reading index 3, past the end of the array.
            var type = types[i];
            var slot = UiBuilder.CreateRect(type.ToString(), root, stretch: false);
            // Offsets come out as -330, 0 and 330, so 310-wide slots leave gaps of 20; the i - 1
            // centres exactly three.
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 0f), new Vector2(310f, 108f));
            var button = GarageStyle.PriceButton("Button", slot, Localization.Get("Garage.Casual." + type), GarageStyle.Upgrade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 108f), ScreenStyle.Ink);
            button.Title.fontSize = 36;
            button.Cost.fontSize = 38;
            button.Button.onClick.AddListener(() => wrapper.OnButtonClick(type));
            var shadow = ScreenStyle.Label("CostShadow", button.Cost.transform, "", 38, new Color(0f, 0f, 0f, 0f), TextAnchor.MiddleLeft, 0f);
            shadow.rectTransform.Stretch();
            var level = ScreenStyle.Label("Level", slot, "", 30, ScreenStyle.Paper, TextAnchor.MiddleCenter, 2f);
            level.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 34f), new Vector2(300f, 40f));
            // Drag is handled by default, so a fourth type would overwrite the Drag labels unless
            // it gets its own case.
            switch (type)
            {
                case CasualUpgradeType.Speed:
                    (wrapper.SpeedCostText, wrapper.SpeedCostTextShadow, wrapper.SpeedLevelText) = (button.Cost, shadow, level);
                    break;
                case CasualUpgradeType.Money:
                    (wrapper.MoneyCostText, wrapper.MoneyCostTextShadow, wrapper.MoneyLevelText) = (button.Cost, shadow, level);
                    break;
                default:
                    (wrapper.DragCostText, wrapper.DragCostTextShadow, wrapper.DragLevelText) = (button.Cost, shadow, level);
                    break;
            }
        }

        var rv = GarageStyle.RoundButton("RVButton", root, "ad", new Vector2(0.5f, 0.5f), Vector2.Zero, 96f, ScreenStyle.Hot);
        rv.onClick.AddListener(wrapper.OnRewardedVideoClick);
        wrapper.RVButton = rv.gameObject;
        return wrapper;
    }
}
