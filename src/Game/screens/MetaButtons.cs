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
        var missions = Button(menu, MissionsName, "trophy", ScreenStyle.Gold, ScreenStyle.T("Missions.Button", "MISSIONS"), 0);
        missions.onClick.AddListener(static () => Open<MissionGui>());
        var dot = ScreenStyle.Panel("Ready", missions.transform, ScreenStyle.Hot, new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(44f, 44f), "circle");
        ScreenStyle.Label("Mark", dot.transform, "!", 34, ScreenStyle.Paper, outline: 0f).rectTransform.Stretch();
        missions.gameObject.AddComponent<MissionBadge>().Dot = dot.gameObject;
        var chests = Button(menu, ChestsName, "chest_closed", ScreenStyle.Hot, ScreenStyle.T("Chests.Button", "CHESTS"), 1);
        chests.onClick.AddListener(static () =>
        {
            if (ChestLotteryManager.Initialized)
            {
                ChestLotteryManager.Instance.ShowLottery();
            }
        });
        KeyBadge(chests.transform);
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

    // The keys held, on the chest button: a key icon shown while there is one, and the count.
    private static void KeyBadge(Transform button)
    {
        var badge = ScreenStyle.Panel("Keys", button, ScreenStyle.Night, new Vector2(1f, 0.5f), new Vector2(104f, 0f), new Vector2(100f, 54f), "pill");
        var panel = badge.gameObject.AddComponent<KeyPanel>();
        panel.KeyElements = new[] { ScreenStyle.Icon("Key", badge.transform, "key", ScreenStyle.Gold, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(42f, 42f)).gameObject };
        var count = ScreenStyle.Label("Count", badge.transform, "x0", 30, ScreenStyle.Paper, TextAnchor.MiddleRight, 2f);
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(60f, 50f));
        panel.CountText = count;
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
