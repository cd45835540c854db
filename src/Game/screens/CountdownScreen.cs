using SmashHeat.Engine.UI;

/// <summary>The countdown overlays: the ordinary "3, 2, 1, GO!" and the bonus level's, which also says what to do.</summary>
public static class CountdownScreen
{
    public const string RootName = "CountDownMenu";
    public const string BonusRootName = "BonusCountdown";

    public static void Build(Transform canvas, LevelManager director)
    {
        director._countDownMenu = Countdown(canvas, RootName, null);
        director._bonusCountdown = Countdown(canvas, BonusRootName, ScreenStyle.T("CollectCoins", "COLLECT THE COINS!"));
    }

    private static GameObject Countdown(Transform canvas, string name, string? caption)
    {
        var root = UiBuilder.CreateRect(name, canvas);
        var number = ScreenStyle.Label("Number", root, "3", 300, ScreenStyle.Paper, outline: 10f);
        number.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(800f, 360f));
        if (caption is not null)
        {
            var text = ScreenStyle.Label("Caption", root, caption, 70, ScreenStyle.Gold, outline: 5f);
            text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1000f, 120f));
        }

        root.gameObject.AddComponent<CountdownDisplay>().Number = number;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
