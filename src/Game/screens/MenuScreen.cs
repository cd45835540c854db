using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

/// <summary>
/// The main menu over the waiting car: the title, the start control (a touch starts the
/// countdown, and holding on drives off), the boost start (a rewarded video, then a head
/// start), the garage, the shop and the first-launch "hold to ride" hint. It shows itself in the menu
/// state, hides when a countdown starts and comes back when the player quits a heat.
/// </summary>
public sealed class MenuScreen : Behaviour
{
    public const string RootName = "MainUI";

    /// <summary>The first-launch "hold to ride" hint.</summary>
    public GameObject HoldHint { get; private set; } = null!;

    /// <summary>The boost start: a rewarded video, then a head start.</summary>
    public GameObject BoostButton { get; private set; } = null!;

    /// <summary>Builds the menu under the canvas and binds it to the director's events.</summary>
    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas).ShownIn(GameState.MainMenu);
        var menu = root.gameObject.AddComponent<MenuScreen>();

        var title = ScreenStyle.Label("Title", root, "SMASH HEAT", 124, ScreenStyle.Paper, outline: 8f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -425f), new Vector2(900f, 150f));
        var stripe = ScreenStyle.Panel("Stripe", title.transform, ScreenStyle.Hot, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(560f, 18f), "pill");
        stripe.transform.SetAsFirstSibling();

        // The start control: the whole lower screen reacts, with a pulsing call to action.
        var start = UiBuilder.CreateImage("StartButton", root, null, new Color(1f, 1f, 1f, 0f));
        start.raycastTarget = true;
        start.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.62f));
        start.rectTransform.offsetMin = new Vector2(0f, 300f);
        start.rectTransform.offsetMax = Vector2.Zero;
        start.gameObject.AddComponent<ImageButton>();

        // Below the car, above the boost start: the call must not cover the car it starts.
        var call = ScreenStyle.Panel("Call", start.transform, ScreenStyle.Hot, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(760f, 150f), "button_shaded");
        var callText = ScreenStyle.Label("Label", call.transform, ScreenStyle.T("HoldToRide", "HOLD TO RIDE"), 76, ScreenStyle.Paper, outline: 0f);
        callText.rectTransform.Stretch(20f, 16f, 20f, 10f);
        Pulse(call.gameObject);

        // Between the side buttons, whose bottom one stands at the same height; a longer
        // translation shrinks rather than run under them.
        var hint = ScreenStyle.Box("HoldHint", root, new Vector2(0.5f, 0f), new Vector2(0f, 880f), new Vector2(680f, 120f));
        var hintText = ScreenStyle.Label("Text", hint, ScreenStyle.T("HoldHint", "Hold to drive, let go to brake"), 50, ScreenStyle.Paper, outline: 3f);
        hintText.resizeTextForBestFit = true;
        hintText.resizeTextMaxSize = 50;
        hintText.resizeTextMinSize = 28;
        hintText.rectTransform.Stretch();
        hint.gameObject.SetActive(false);
        menu.HoldHint = hint.gameObject;

        var boost = UiBuilder.CreateImage("BoostButton", root, GeneratedSprites.Get("button_shaded"), ScreenStyle.Gold);
        boost.raycastTarget = true;
        boost.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(620f, 140f));
        boost.gameObject.AddComponent<ImageButton>()._boostButton = true;
        ScreenStyle.Icon("Ad", boost.transform, "ad", ScreenStyle.Ink, new Vector2(0f, 0.5f), new Vector2(80f, 4f), new Vector2(90f, 90f));
        var boostText = ScreenStyle.Label("Label", boost.transform, ScreenStyle.T("BoostStart", "BOOST START"), 60, ScreenStyle.Ink, outline: 0f);
        boostText.rectTransform.Stretch(140f, 14f, 30f, 10f);
        menu.BoostButton = boost.gameObject;

        var garage = UiBuilder.CreateIconButton("GarageButton", root, GeneratedSprites.Get("garage"), ScreenStyle.Sky);
        garage.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 170f), new Vector2(150f, 150f));
        ScreenStyle.Label("Caption", garage.transform, ScreenStyle.T("Garage", "GARAGE"), 34, ScreenStyle.Paper, outline: 3f)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(220f, 50f));
        garage.onClick.AddListener(OpenGarage);

        var shop = UiBuilder.CreateIconButton("ShopButton", root, GeneratedSprites.Get("shop"), ScreenStyle.Hot);
        shop.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 170f), new Vector2(150f, 150f));
        ScreenStyle.Label("Caption", shop.transform, ScreenStyle.T("Shop.Button", "SHOP"), 34, ScreenStyle.Paper, outline: 3f)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(220f, 50f));
        shop.onClick.AddListener(OpenShop);
        menu.Bind(director);
        return root;
    }

    private void Bind(LevelManager director)
    {
        director.Menu = this;
        director.Session.Started += ShowHoldHint;
        director.Session.CountdownStarted += Hide;
        director.Rounds.ReturnedToMenu += Show;
    }

    private void ShowHoldHint() => HoldHint.SetActive(true);

    private void Hide(bool bonus) => gameObject.SetActive(false);

    private void Show() => gameObject.SetActive(true);

    /// <summary>Shows the garage, once it has its cars.</summary>
    public static void OpenGarage()
    {
        if (GarageMenu.Initialized)
        {
            GarageMenu.Instance.SetActive(true);
        }
    }

    /// <summary>Shows the shop, once it is built.</summary>
    public static void OpenShop()
    {
        if (ShopManager.Initialized && ShopManager.Instance.ShopGui is { } shop)
        {
            shop.Show();
        }
    }

    /// <summary>A slow breathing scale that draws the eye to a control.</summary>
    public static Animator Pulse(GameObject target)
    {
        var animator = target.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Pulse", new AnimationClip("Pulse") { loop = true }
            .AddScaleKey("", 0f, Vector3.One)
            .AddScaleKey("", 0.5f, new Vector3(1.06f, 1.06f, 1f))
            .AddScaleKey("", 1f, Vector3.One));
        return animator;
    }
}
