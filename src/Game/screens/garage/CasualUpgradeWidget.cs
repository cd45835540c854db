/*
 * Builds a row of three price buttons, for the Speed, Money and Drag tracks, with a video button
 * over it. One CasualUpgradeWrapper on the row's root takes the presses and receives the labels,
 * so nothing is priced or bought here. GarageCarPage calls Build once while it lays out its page.
 */
using SmashHeat.Engine.UI;

/// <summary>Builds the casual upgrade widget: one button per track with its price, and the rewarded-video offer.</summary>
public static class CasualUpgradeWidget
{
    public const string WidgetName = "CasualUpgrade";

    public static CasualUpgradeWrapper Build(Transform page)
    {
        var root = UiBuilder.CreateRect(WidgetName, page, stretch: false);
        root.Place(new Vector2(0.5f, 0f), new Vector2(0f, 236f), new Vector2(980f, 124f));
        var wrapper = root.gameObject.AddComponent<CasualUpgradeWrapper>();
        var types = new[] { CasualUpgradeType.Speed, CasualUpgradeType.Money, CasualUpgradeType.Drag };
        for (var i = 0; i < types.Length; i++)
        {
            // The press handler captures this per-pass copy. Reading types[i] inside the handler
            // would see i after the loop, 3, which is past the end of the array.
            var type = types[i];
            var slot = UiBuilder.CreateRect(type.ToString(), root, stretch: false);
            // The centres fall at -330, 0 and 330; with slots 310 wide that leaves gaps of 20 and
            // a row of 970 inside the root's 980.
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 0f), new Vector2(310f, 124f));
            var button = GarageStyle.PriceButton("Button", slot, Localization.Get("Garage.Casual." + type), GarageStyle.Upgrade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 124f), ScreenStyle.Ink);
            button.Title.fontSize = 34;
            button.Cost.resizeTextMaxSize = 38;
            button.Button.onClick.AddListener(() => wrapper.OnButtonClick(type));
            // The colour has zero alpha, so whatever text is put here stays unseen; the label
            // gives the wrapper's shadow field an object to write to.
            var shadow = ScreenStyle.Label("CostShadow", button.Cost.transform, "", 38, new Color(0f, 0f, 0f, 0f), TextAnchor.MiddleLeft, 0f);
            shadow.rectTransform.Stretch();
            var level = ScreenStyle.Label("Level", slot, "", 30, ScreenStyle.Paper, TextAnchor.MiddleCenter, 2f);
            level.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 34f), new Vector2(300f, 40f));
            switch (type)
            {
                case CasualUpgradeType.Speed:
                    (wrapper.SpeedCostText, wrapper.SpeedCostTextShadow, wrapper.SpeedLevelText) = (button.Cost, shadow, level);
                    break;
                case CasualUpgradeType.Money:
                    (wrapper.MoneyCostText, wrapper.MoneyCostTextShadow, wrapper.MoneyLevelText) = (button.Cost, shadow, level);
                    break;
                // Drag is the remaining entry of the types array. A fourth track added there needs
                // its own case, or it would overwrite Drag's labels.
                default:
                    (wrapper.DragCostText, wrapper.DragCostTextShadow, wrapper.DragLevelText) = (button.Cost, shadow, level);
                    break;
            }
        }

        // The free upgrade for a video covers the price of the track it is offered on.
        var rv = UiBuilder.CreateButton("RVButton", root, Localization.Get("Garage.Free"), ScreenStyle.Hot, 34);
        // It starts over the middle slot, and as a later sibling of the slots it draws above them.
        rv.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 58f));
        // The left inset of 70 keeps the text clear of the video icon, which ends at 14 + 50 = 64.
        ScreenStyle.LabelOf(rv).rectTransform.Stretch(70f, 4f, 12f, 6f);
        ScreenStyle.Icon("Video", rv.transform, "ad", ScreenStyle.Paper, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(50f, 50f));
        rv.onClick.AddListener(wrapper.OnRewardedVideoClick);
        wrapper.RVButton = rv.gameObject;
        return wrapper;
    }
}
