using SmashHeat.Engine.UI;

/// <summary>
/// The heat display: the round's title ("Ready", "Round 2", "Second chance!"), the two heat
/// discs joined by the stage arrow, a trophy for the level, and the halos that say what
/// comes next. It waits near the top of the menu and moves to the middle of the result
/// screen, where the disc of a heat won takes the winning colour. It owns its widgets and
/// follows the race director's events.
/// </summary>
public sealed class HeatDisplay : Behaviour
{
    public const string RootName = "RoundUI";

    [NonSerialized] private LevelManager? _director;
    [NonSerialized] private Animator? _animator;

    public RectTransform RoundUIrect { get; private set; } = null!;

    public Text TextRound { get; private set; } = null!;

    public Image FirstRoundImage { get; private set; } = null!;

    public Image SecondRoundImage { get; private set; } = null!;

    public GameObject SecondStageArrow { get; private set; } = null!;

    public GameObject RoundTwoImage { get; private set; } = null!;

    public GameObject ArrowOne { get; private set; } = null!;

    public GameObject ArrowTwo { get; private set; } = null!;

    public GameObject ArrowThree { get; private set; } = null!;

    /// <summary>Builds the display under the canvas and binds it to the director's heat events.</summary>
    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = ScreenStyle.Box(RootName, canvas, new Vector2(0.5f, 1f), new Vector2(0f, LevelManager.RoundUIRaceY), new Vector2(900f, 250f));
        var display = root.gameObject.AddComponent<HeatDisplay>();
        display.RoundUIrect = root;

        // Narrow enough to keep clear of the menu's side buttons at its height.
        var title = ScreenStyle.Label("TextRound", root, ScreenStyle.T(LevelManager.ReadyTextKey, "Ready"), 72, ScreenStyle.Paper, outline: 5f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(680f, 90f));
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 72;
        title.resizeTextMinSize = 40;
        display.TextRound = title;

        var row = ScreenStyle.Box("Heats", root, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(760f, 140f));
        display.FirstRoundImage = Disc(row, "FirstRound", new Vector2(-230f, 0f), "1");
        display.SecondRoundImage = Disc(row, "SecondRound", new Vector2(70f, 0f), "2");
        var stage = ScreenStyle.Icon("SecondStageArrow", row, "chevron_right", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(90f, 90f));
        display.SecondStageArrow = stage.gameObject;
        var tag = ScreenStyle.Panel("RoundTwoImage", display.SecondRoundImage.transform, ScreenStyle.Gold, new Vector2(0.5f, 0f), new Vector2(0f, -36f), new Vector2(150f, 50f), "pill");
        ScreenStyle.Label("Label", tag.transform, ScreenStyle.T("Final", "FINAL"), 32, ScreenStyle.Ink, outline: 0f).rectTransform.Stretch();
        tag.gameObject.SetActive(false);
        display.RoundTwoImage = tag.gameObject;

        var trophy = ScreenStyle.Panel("Level", row, ScreenStyle.Shade, new Vector2(0.5f, 0.5f), new Vector2(290f, 0f), new Vector2(130f, 130f), "circle");
        ScreenStyle.Icon("Trophy", trophy.transform, "trophy", ScreenStyle.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));

        display.ArrowOne = Pointer(row, "ArrowOne", -230f);
        display.ArrowTwo = Pointer(row, "ArrowTwo", 70f);
        display.ArrowThree = Pointer(row, "ArrowThree", 290f);

        var discs = root.gameObject.AddComponent<HeatDiscs>();
        discs._row = row;
        discs._firstDisc = display.FirstRoundImage.gameObject;
        discs._stageArrow = stage.gameObject;
        discs._firstHalo = display.ArrowOne;
        discs._secondNumber = display.SecondRoundImage.transform.Find("Number")?.GetComponent<Text>();

        var animator = root.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Rest", new AnimationClip("Rest").AddScaleKey("", 0f, Vector3.One));
        animator.AddState(LevelManager.RaceProgressDelayState, new AnimationClip(LevelManager.RaceProgressDelayState)
            .AddScaleKey("", 0f, new Vector3(0.6f, 0.6f, 1f))
            .AddScaleKey("", 0.18f, new Vector3(1.08f, 1.08f, 1f))
            .AddScaleKey("", 0.3f, Vector3.One));
        display._animator = animator;
        display.Bind(director);
        return root;
    }

    private void Bind(LevelManager director)
    {
        _director = director;
        director.Heats = this;
        director.Session.Started += HideStageArrowInSingleHeat;
        director.Session.RoundTitleChanged += ShowTitle;
        director.Session.HeatIndicatorsReset += ResetIndicators;
        director.Session.CountdownStarted += Hide;
        director.Session.HeatStarted += Hide;
        director.Results.ResultShown += ShowResult;
        director.Rounds.ResultClosed += MoveToRace;
        director.Rounds.ReturnedToMenu += Show;
    }

    private void HideStageArrowInSingleHeat()
    {
        if (_director!._oneRoundMode)
        {
            SecondStageArrow.SetActive(false);
        }
    }

    private void ShowTitle(string title) => TextRound.text = title;

    /// <summary>A new session: the discs, the final's tag and the halos as the level's first heat shows them.</summary>
    private void ResetIndicators()
    {
        FirstRoundImage.color = LevelManager.HeatIndicatorIdle;
        SecondRoundImage.color = LevelManager.HeatIndicatorIdle;
        RoundTwoImage.SetActive(false);
        ArrowOne.SetActive(false);
        ArrowTwo.SetActive(false);
        ArrowThree.SetActive(false);
    }

    private void Hide(bool bonus) => Hide();

    private void Hide() => gameObject.SetActive(false);

    private void Show() => gameObject.SetActive(true);

    /// <summary>
    /// The middle of the result screen: the disc of a heat got through in the winning colour
    /// (the second disc for a single heat, which counts as a final) and halos on what comes next.
    /// </summary>
    private void ShowResult(HeatSummary heat)
    {
        var director = _director!;
        if (heat.SingleHeat)
        {
            SecondStageArrow.SetActive(false);
        }

        RoundUIrect.SetAnchors(LevelManager.RoundUIResultAnchor, LevelManager.RoundUIResultAnchor);
        RoundUIrect.anchoredPosition = new Vector2(RoundUIrect.anchoredPosition.X, LevelManager.RoundUIResultY);
        gameObject.SetActive(true);
        _animator?.Play(LevelManager.RaceProgressDelayState);
        if (!director.PlayerDefeat)
        {
            (director.FirstRound ? FirstRoundImage : SecondRoundImage).color = LevelManager.HeatIndicatorWon;
        }

        ArrowOne.SetActive(!heat.Outcome.Hides(HeatArrows.One, director._oneRoundMode));
        ArrowTwo.SetActive(!heat.Outcome.Hides(HeatArrows.Two, director._oneRoundMode));
        ArrowThree.SetActive(!heat.Outcome.Hides(HeatArrows.Three, director._oneRoundMode));
        RoundTwoImage.SetActive(heat.Outcome.ShowRoundTwo);
    }

    private void MoveToRace()
    {
        RoundUIrect.SetAnchors(LevelManager.RoundUIRaceAnchor, LevelManager.RoundUIRaceAnchor);
        RoundUIrect.anchoredPosition = new Vector2(RoundUIrect.anchoredPosition.X, LevelManager.RoundUIRaceY);
    }

    private static Image Disc(Transform row, string name, Vector2 position, string number)
    {
        var disc = UiBuilder.CreateImage(name, row, GeneratedSprites.Get("circle"), LevelManager.HeatIndicatorIdle);
        disc.raycastTarget = false;
        disc.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(130f, 130f));
        var ring = UiBuilder.CreateImage("Ring", disc.transform, GeneratedSprites.Get("ring"), ScreenStyle.Paper);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        ScreenStyle.Label("Number", disc.transform, number, 70, ScreenStyle.Paper, outline: 0f).rectTransform.Stretch();
        return disc;
    }

    /// <summary>A gold halo around a disc: the heat (or the level) that comes next.</summary>
    private static GameObject Pointer(Transform row, string name, float x)
    {
        var pointer = ScreenStyle.Icon(name, row, "ring", ScreenStyle.Gold, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(168f, 168f));
        pointer.transform.SetAsFirstSibling();
        MenuScreen.Pulse(pointer.gameObject);
        pointer.gameObject.SetActive(false);
        return pointer.gameObject;
    }
}
