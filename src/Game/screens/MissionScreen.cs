/*
 * Wraps the building of the mission window in a Prefab, whose delegate assembles canvas, card,
 * close button and rows. Row only lays out widgets with placeholder texts and hands their
 * references to a MissionPanel. The panels are then collected in the MissionGui on the canvas. No
 * click handler is attached here: the close and claim buttons are passed on as references.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.MissionManager;

/// <summary>
/// The mission screen's template: a card over the menu with one row per active mission (its
/// text, a progress bar with the count, the money and key reward and a claim button) and a
/// close button. The screen is kept when closed and shown again from the main menu.
/// </summary>
public static class MissionScreen
{
    public const string RootName = "MissionGui";
    public const int SortingOrder = 40;

    /// <summary>
    /// The delegate captures the row count, and each run of it builds a separate canvas. The card
    /// grows by 300 for each row over a base of 220, so three rows give a height of 1120.
    /// </summary>
    public static Prefab CreateTemplate(int panels = MissionManager.DefaultMaxMissions) => new(RootName, () =>
    {
        var (canvas, card) = ModalCard.Build(RootName, SortingOrder, ScreenStyle.T("Missions.Title", "MISSIONS"), Vector2.Zero, new Vector2(980f, 220f + panels * 300f));
        var close = ModalCard.CloseButton(card);

        var gui = canvas.gameObject.AddComponent<MissionGui>();
        gui._dontDestroyOnClose = true;
        gui.CloseButtons = new[] { close };
        for (var i = 0; i < panels; i++)
        {
            // Panels are added from top to bottom, so a panel's place in the list matches its row
            // on the card.
            gui.Panels.Add(Row(card.transform, i));
        }

        return canvas.gameObject;
    });

    private static MissionPanel Row(Transform card, int index)
    {
        // Names count from 1 while the index counts from 0. Rows are 300 apart and 270 high, which
        // leaves a gap of 30; index 2 lands at -790. The step must match the 300 per row in the
        // card's height.
        var row = ScreenStyle.Panel("Mission" + (index + 1), card, new Color(1f, 1f, 1f, 0.1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f - index * 300f), new Vector2(900f, 270f));
        var text = ScreenStyle.Label("Text", row.transform, "", 46, ScreenStyle.Paper, TextAnchor.MiddleLeft, outline: 0f);
        text.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(820f, 80f));

        var track = ScreenStyle.Panel("Bar", row.transform, new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(520f, 64f), "pill");
        var fill = UiBuilder.CreateImage("Fill", track.transform, GeneratedSprites.Get("white"), ScreenStyle.Go);
        // A filled image shows the part given by fillAmount, from 0 to 1, so progress changes
        // without resizing the bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch(8f, 8f, 8f, 8f);
        // Added after the fill, so the count is drawn over the bar.
        var count = ScreenStyle.Label("Count", track.transform, "0 / 0", 38, ScreenStyle.Paper, outline: 3f);
        count.rectTransform.Stretch();

        var money = ScreenStyle.Box("Money", row.transform, new Vector2(0f, 1f), new Vector2(40f, -100f), new Vector2(260f, 70f));
        ScreenStyle.Icon("Coin", money, "coin", Color.white, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var reward = ScreenStyle.Label("Amount", money, "0", 44, ScreenStyle.Gold, TextAnchor.MiddleLeft, outline: 3f);
        reward.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(180f, 70f));

        // Offset 260 from the money box, exactly that box's width, so widening one means moving
        // the other.
        var keys = ScreenStyle.Box("Keys", row.transform, new Vector2(0f, 1f), new Vector2(300f, -100f), new Vector2(200f, 70f));
        ScreenStyle.Icon("Key", keys, "key", ScreenStyle.Gold, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var keyReward = ScreenStyle.Label("Amount", keys, "+0", 44, ScreenStyle.Gold, TextAnchor.MiddleLeft, outline: 3f);
        keyReward.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(120f, 70f));

        var claim = ScreenStyle.BigButton("Claim", row.transform, ScreenStyle.T("Missions.Claim", "CLAIM"), ScreenStyle.Go, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(280f, 120f), 52);
        // A new row starts without a claim control; the panel holds the reference, so the button
        // can be reached while inactive.
        claim.gameObject.SetActive(false);

        var panel = row.gameObject.AddComponent<MissionPanel>();
        panel.ProgressBar = fill;
        panel.MissionText = text;
        panel.RewardText = reward;
        panel.ProgressText = count;
        panel.KeyRewardText = keyReward;
        panel.ClaimButton = claim;
        return panel;
    }
}
