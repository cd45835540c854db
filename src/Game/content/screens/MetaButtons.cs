using SmashHeat.Engine.UI;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.DailyBonus;
using Tarvex.Manager.Gui;
using Tarvex.Manager.MissionManager;

/// <summary>
/// The main menu's way into the return loop: round buttons down the left edge for the
/// missions, the chest lottery and the daily bonus, each opening its screen once the GUI
/// registry has it.
/// </summary>
public static class MetaButtons
{
    public const string MissionsName = "MissionsButton";
    public const string ChestsName = "ChestsButton";
    public const string DailyBonusName = "DailyBonusButton";

    public static void Build(RectTransform menu)
    {
        Button(menu, MissionsName, "trophy", ScreenStyle.Gold, ScreenStyle.T("Missions.Button", "MISSIONS"), 0).onClick.AddListener(static () => Open<MissionGui>());
        Button(menu, ChestsName, "chest_closed", ScreenStyle.Hot, ScreenStyle.T("Chests.Button", "CHESTS"), 1).onClick.AddListener(static () => Open<ChestLotteryGUI>());
        Button(menu, DailyBonusName, "gift", ScreenStyle.Go, ScreenStyle.T("DailyBonus.Button", "BONUS"), 2).onClick.AddListener(static () =>
        {
            if (DailyBonusManager.Initialized)
            {
                DailyBonusManager.Instance.ShowScreen();
            }
        });
    }

    /// <summary>Shows the screen of type <typeparamref name="T"/> when the registry can build it.</summary>
    public static void Open<T>()
        where T : GuiControllerBase
    {
        if (GuiManager.Initialized && GuiManager.Instance.Has(typeof(T)))
        {
            GuiManager.Instance.Get<T>().Show();
        }
    }

    private static Button Button(RectTransform menu, string name, string icon, Color color, string caption, int slot)
    {
        var button = UiBuilder.CreateIconButton(name, menu, GeneratedSprites.Get(icon), color);
        button.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -590f - slot * 175f), new Vector2(120f, 120f));
        ScreenStyle.Label("Caption", button.transform, caption, 30, ScreenStyle.Paper, outline: 3f)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(240f, 44f));
        return button;
    }
}
