using SmashHeat.Engine.UI;

/// <summary>
/// The one-shot tutorial overlays the race director shows: the menu's pointer to the garage
/// (and, inside the garage, to the choose control), the shop hint after a bonus level, and
/// the buy-a-car hints. Each bubble's button calls the director's matching control, and the
/// overlays follow the director's <see cref="LevelManager.TutorialStepShown"/>.
/// </summary>
public sealed class TutorialOverlays : Behaviour
{
    public const string RootName = "Tutorials";

    /// <summary>Where the bubbles shown inside the garage stand: above its tab bar, below the turntable's car and arrows.</summary>
    public const float GarageBubbleHeight = GarageScreenBuilder.SheetBottom + GarageScreenBuilder.SheetHeight + 164f;

    /// <summary>
    /// The menu's bubbles stand in the free corner left of the waiting car, below the side
    /// buttons and above the start call, pointing down at the garage button beside the call:
    /// at every window shape the car keeps the middle and the call the width below it.
    /// </summary>
    private static readonly BubblePlace MenuBubble = new(new Vector2(0f, 0f), new Vector2(10f, 540f), new Vector2(310f, 270f), 32, new Vector2(250f, 76f), 38, new Vector2(30f, -190f), 88f);

    private static readonly BubblePlace GarageBubble = new(new Vector2(0.5f, 0f), new Vector2(0f, GarageBubbleHeight), new Vector2(640f, 240f), 40, new Vector2(280f, 80f), 44, new Vector2(0f, -60f), 80f);

    public GameObject TutorialWrapper { get; private set; } = null!;

    public GameObject TutorialMenu { get; private set; } = null!;

    public GameObject TutorialGarage { get; private set; } = null!;

    public GameObject TutorialShop { get; private set; } = null!;

    public GameObject TutorialBuyCarWrapper { get; private set; } = null!;

    public GameObject TutorialMenuBuyCar { get; private set; } = null!;

    public GameObject TutorialGarageBuyCar { get; private set; } = null!;

    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        // Tutorials belong to the menu (and the garage opened from it), never to a race.
        var root = UiBuilder.CreateRect(RootName, canvas).ShownIn(GameState.MainMenu);
        var t = root.gameObject.AddComponent<TutorialOverlays>();

        var wrapper = UiBuilder.CreateRect("TutorialWrapper", root);
        t.TutorialWrapper = wrapper.gameObject;
        t.TutorialMenu = Bubble(wrapper, "TutorialMenu", ScreenStyle.T("TutorialGarage", "Upgrade your car in the garage!"),
            MenuBubble, ScreenStyle.T("Garage", "GARAGE"), () =>
            {
                director.DisableTutor();
                MenuScreen.OpenGarage();
            });
        // The garage's bubbles sit just above its tab bar, clear of its buttons.
        t.TutorialGarage = Bubble(wrapper, "TutorialGarage", ScreenStyle.T("TutorialChoose", "Pick a car and tap Choose"),
            GarageBubble, "OK", director.ExitTutor);
        t.TutorialShop = Bubble(wrapper, "TutorialShop", ScreenStyle.T("TutorialShop", "New parts and paints wait in the garage"),
            MenuBubble, "OK", director.ExitTutor);

        var buyCar = UiBuilder.CreateRect("TutorialBuyCarWrapper", root);
        t.TutorialBuyCarWrapper = buyCar.gameObject;
        t.TutorialMenuBuyCar = Bubble(buyCar, "TutorialMenuBuyCar", ScreenStyle.T("TutorialBuyCar", "You can afford a new car!"),
            MenuBubble, ScreenStyle.T("Garage", "GARAGE"), () =>
            {
                director.DisableTutorBuyCar();
                MenuScreen.OpenGarage();
            });
        t.TutorialGarageBuyCar = Bubble(buyCar, "TutorialGarageBuyCar", ScreenStyle.T("TutorialBuyCarGarage", "Buy it with your coins"),
            GarageBubble, "OK", director.ExitTutorBuyCar);

        // The buy-a-car hint is shown by its wrapper alone, so its menu bubble waits switched on
        // inside it; the other bubbles are switched on one by one.
        foreach (var overlay in new[] { t.TutorialMenu, t.TutorialGarage, t.TutorialShop, t.TutorialGarageBuyCar })
        {
            overlay.SetActive(false);
        }

        wrapper.gameObject.SetActive(false);
        buyCar.gameObject.SetActive(false);
        director.Tutorials = t;
        director.Levels.TutorialStepShown += t.Show;
        return root;
    }

    private void Show(TutorialStep step)
    {
        switch (step)
        {
            case TutorialStep.BuyCarHint:
                TutorialBuyCarWrapper.SetActive(true);
                break;
            case TutorialStep.ShopHint:
                TutorialWrapper.SetActive(true);
                TutorialShop.SetActive(true);
                break;
            case TutorialStep.MenuHint:
                TutorialWrapper.SetActive(true);
                TutorialMenu.SetActive(true);
                break;
            case TutorialStep.GarageHint:
                TutorialMenu.SetActive(false);
                TutorialGarage.SetActive(true);
                break;
            case TutorialStep.Closed:
                TutorialMenu.SetActive(false);
                TutorialGarage.SetActive(false);
                TutorialShop.SetActive(false);
                TutorialWrapper.SetActive(false);
                break;
            case TutorialStep.BuyCarGarageHint:
                TutorialMenuBuyCar.SetActive(false);
                TutorialGarageBuyCar.SetActive(true);
                break;
            case TutorialStep.BuyCarClosed:
                TutorialMenuBuyCar.SetActive(false);
                TutorialGarageBuyCar.SetActive(false);
                TutorialBuyCarWrapper.SetActive(false);
                break;
        }
    }

    private static GameObject Bubble(Transform parent, string name, string text, BubblePlace place, string action, Action onAction)
    {
        var bubble = ScreenStyle.Panel(name, parent, ScreenStyle.Paper, place.Anchor, place.Position, place.Size);
        var arrow = ScreenStyle.Icon("Pointer", bubble.transform, "arrow_down", ScreenStyle.Hot, new Vector2(place.Anchor.X, 0f),
            place.Arrow, new Vector2(place.ArrowSize, place.ArrowSize));
        MenuScreen.Pulse(arrow.gameObject);
        var label = UiBuilder.CreateText("Text", bubble.transform, text, place.FontSize, ScreenStyle.Ink);
        label.fontStyle = FontStyle.Bold;
        // A longer translation shrinks to fit the small menu bubble instead of running under its button.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = place.FontSize;
        label.resizeTextMinSize = 22;
        label.rectTransform.Stretch(20f, place.ButtonSize.Y + 30f, 20f, 16f);
        var button = ScreenStyle.BigButton("Action", bubble.transform, action, ScreenStyle.Hot, new Vector2(0.5f, 0f), new Vector2(0f, 20f), place.ButtonSize, place.ButtonFontSize);
        button.onClick.AddListener(onAction);
        return bubble.gameObject;
    }

    /// <summary>Where a bubble stands, how large it, its text and its button are, and where its arrow points from.</summary>
    private readonly record struct BubblePlace(Vector2 Anchor, Vector2 Position, Vector2 Size, int FontSize, Vector2 ButtonSize, int ButtonFontSize, Vector2 Arrow, float ArrowSize);
}
