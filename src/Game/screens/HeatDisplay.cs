using SmashHeat.Engine.UI;

/// <summary>
/// The heat display: the round's title ("Ready", "Round 2", "Second chance!"), the two heat
/// discs joined by the stage arrow, a trophy for the level, and the halos that say what
/// comes next. It waits near the top of the menu and moves to the middle of the result
/// screen, where the race director colours the disc of a heat won.
/// </summary>
public static class HeatDisplay
{
    public const string RootName = "RoundUI";

    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = ScreenStyle.Box(RootName, canvas, new Vector2(0.5f, 1f), new Vector2(0f, LevelManager.RoundUIRaceY), new Vector2(900f, 250f));
        director._roundUI = root.gameObject;
        director._roundUIrect = root;

        var title = ScreenStyle.Label("TextRound", root, ScreenStyle.T(LevelManager.ReadyTextKey, "Ready"), 72, ScreenStyle.Paper, outline: 5f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(900f, 90f));
        director._textRound = title;

        var row = ScreenStyle.Box("Heats", root, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(760f, 140f));
        director._firstRoundImage = Disc(row, "FirstRound", new Vector2(-230f, 0f), "1");
        director._secondRoundImage = Disc(row, "SecondRound", new Vector2(70f, 0f), "2");
        var stage = ScreenStyle.Icon("SecondStageArrow", row, "chevron_right", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(90f, 90f));
        director._secondStageArrow = stage.gameObject;
        var tag = ScreenStyle.Panel("RoundTwoImage", director._secondRoundImage.transform, ScreenStyle.Gold, new Vector2(0.5f, 0f), new Vector2(0f, -36f), new Vector2(150f, 50f), "pill");
        ScreenStyle.Label("Label", tag.transform, ScreenStyle.T("Final", "FINAL"), 32, ScreenStyle.Ink, outline: 0f).rectTransform.Stretch();
        tag.gameObject.SetActive(false);
        director._roundTwoImage = tag.gameObject;

        var trophy = ScreenStyle.Panel("Level", row, ScreenStyle.Shade, new Vector2(0.5f, 0.5f), new Vector2(290f, 0f), new Vector2(130f, 130f), "circle");
        ScreenStyle.Icon("Trophy", trophy.transform, "trophy", ScreenStyle.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));

        director._arrowOne = Pointer(row, "ArrowOne", -230f);
        director._arrowTwo = Pointer(row, "ArrowTwo", 70f);
        director._arrowThree = Pointer(row, "ArrowThree", 290f);

        var discs = root.gameObject.AddComponent<HeatDiscs>();
        discs._row = row;
        discs._firstDisc = director._firstRoundImage.gameObject;
        discs._stageArrow = stage.gameObject;
        discs._firstHalo = director._arrowOne;
        discs._secondNumber = director._secondRoundImage.transform.Find("Number")?.GetComponent<Text>();

        var animator = root.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Rest", new AnimationClip("Rest").AddScaleKey("", 0f, Vector3.One));
        animator.AddState(LevelManager.RaceProgressDelayState, new AnimationClip(LevelManager.RaceProgressDelayState)
            .AddScaleKey("", 0f, new Vector3(0.6f, 0.6f, 1f))
            .AddScaleKey("", 0.18f, new Vector3(1.08f, 1.08f, 1f))
            .AddScaleKey("", 0.3f, Vector3.One));
        return root;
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
