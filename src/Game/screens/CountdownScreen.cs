using SmashHeat.Engine.UI;

/// <summary>
/// The countdown overlays: the ordinary "3, 2, 1, GO!" and the bonus level's, which also says
/// what to do. The one for the level shows when the race director starts a countdown and
/// hides when it ends or the player quits to the menu. The component sits on the ordinary
/// overlay, which is hidden most of the time: the director's events reach it all the same.
/// </summary>
public sealed class CountdownScreen : Behaviour
{
    public const string RootName = "CountDownMenu";
    public const string BonusRootName = "BonusCountdown";

    public GameObject CountDownMenu { get; private set; } = null!;

    public GameObject BonusCountdown { get; private set; } = null!;

    public static void Build(Transform canvas, LevelManager director)
    {
        var ordinary = Countdown(canvas, RootName, null);
        var screen = ordinary.AddComponent<CountdownScreen>();
        screen.CountDownMenu = ordinary;
        screen.BonusCountdown = Countdown(canvas, BonusRootName, ScreenStyle.T("CollectCoins", "COLLECT THE COINS!"));
        director.Countdowns = screen;
        director.Session.CountdownStarted += screen.Show;
        director.Session.CountdownEnded += screen.Hide;
        director.Rounds.ReturnedToMenu += screen.Hide;
    }

    private void Show(bool bonus)
    {
        CountDownMenu.SetActive(!bonus);
        if (bonus)
        {
            BonusCountdown.SetActive(true);
        }
    }

    private void Hide()
    {
        CountDownMenu.SetActive(false);
        BonusCountdown.SetActive(false);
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
