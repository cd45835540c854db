using SmashHeat.Engine.UI;

/// <summary>
/// The race's head-up display: the level progress bar with the level numbers and the three
/// helmet markers, the coin bar of a bonus level, and while racing the place, the speed, the
/// bonus coin counter and the pedal indicator.
/// </summary>
public static class HudScreen
{
    public const string RootName = "Hud";
    public const string PressedLayer = "Pressed";
    public const string ReleasedState = "Released";
    public const string PressedState = "Pressed";

    /// <summary>Width of the marker track when the tuning gives none.</summary>
    public const int DefaultTrackWidth = 720;

    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        BuildProgress(root, director);
        BuildBonusBar(root, director);
        BuildRaceHud(root, director);
        return root;
    }

    private static void BuildProgress(RectTransform root, LevelManager director)
    {
        // Markers move 0 .. _acnhoredPositionMax along the track, so the track is that wide.
        if (director._acnhoredPositionMax <= 0)
        {
            director._acnhoredPositionMax = DefaultTrackWidth;
        }

        float width = director._acnhoredPositionMax;
        var progressUi = ScreenStyle.Box("LevelProgressUI", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(width + 340f, 130f));
        var bar = UiBuilder.CreateRect("ProgressBar", progressUi);
        director._levelProgressUI = progressUi.gameObject;
        director._progressBar = bar.gameObject;

        ScreenStyle.Panel("Track", bar, ScreenStyle.Shade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width + 40f, 34f), "pill");
        var lane = ScreenStyle.Box("Lane", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 34f));
        var finish = ScreenStyle.Panel("FinishFlag", lane, ScreenStyle.Paper, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10f, 54f), "white");
        finish.color = ScreenStyle.Gold;

        director._levelText = LevelBadge(bar, "LevelBadge", new Vector2(0f, 0.5f), new Vector2(50f, 0f), ScreenStyle.Hot, out _);
        director._nextLevelText = LevelBadge(bar, "NextLevelBadge", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), ScreenStyle.Muted, out _);

        director._bot1HelmImage = Marker(lane, "Bot1Marker", 58f, false);
        director._bot2HelmImage = Marker(lane, "Bot2Marker", 58f, false);

        // The race start shows each bot's marker while that bot races.
        director._bot1HelmImage.gameObject.SetActive(false);
        director._bot2HelmImage.gameObject.SetActive(false);
        director._playerHelmImage = Marker(lane, "PlayerMarker", 76f, true);
        progressUi.gameObject.AddComponent<MarkerRest>().Markers = new[]
        {
            director._playerHelmImage.rectTransform, director._bot1HelmImage.rectTransform, director._bot2HelmImage.rectTransform,
        };
    }

    private static Text LevelBadge(Transform parent, string name, Vector2 anchor, Vector2 position, Color color, out Image badge)
    {
        badge = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get("circle"), color);
        badge.raycastTarget = false;
        badge.rectTransform.Place(anchor, position, new Vector2(112f, 112f));
        var ring = UiBuilder.CreateImage("Ring", badge.transform, GeneratedSprites.Get("ring"), ScreenStyle.Paper);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        var text = ScreenStyle.Label("Number", badge.transform, "1", 54, ScreenStyle.Paper, outline: 2f);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 54;
        text.resizeTextMinSize = 24;
        text.rectTransform.Stretch(10f, 8f, 10f, 8f);
        return text;
    }

    /// <summary>A car's marker on the track: a disc in the car's colour with a white rim; the player's carries "YOU".</summary>
    private static Image Marker(Transform lane, string name, float size, bool player)
    {
        var holder = UiBuilder.CreateImage(name, lane, GeneratedSprites.Get("circle"), ScreenStyle.Paper);
        holder.raycastTarget = false;
        var rt = holder.rectTransform;
        rt.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = Vector2.Zero;
        var ring = UiBuilder.CreateImage("Rim", holder.transform, GeneratedSprites.Get("ring"), ScreenStyle.Paper);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch(-4f, -4f, -4f, -4f);
        var helmet = UiBuilder.CreateImage("Visor", holder.transform, GeneratedSprites.Get("pill"), new Color(0.1f, 0.12f, 0.18f, 0.85f));
        helmet.raycastTarget = false;
        helmet.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.08f, size * 0.02f), new Vector2(size * 0.62f, size * 0.26f));
        if (player)
        {
            var tag = ScreenStyle.Label("You", holder.transform, "YOU", 34, ScreenStyle.Paper, outline: 3f);
            tag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(120f, 44f));
            holder.gameObject.AddComponent<PlayerHelmet>().Visor = helmet.gameObject;
        }

        return holder;
    }

    private static void BuildBonusBar(RectTransform root, LevelManager director)
    {
        var bar = ScreenStyle.Panel("BonusBar", root, ScreenStyle.Shade, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 120f), "pill");
        ScreenStyle.Icon("Coin", bar.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 96f));
        var title = ScreenStyle.Label("Title", bar.transform, ScreenStyle.T("BonusLevel", "BONUS LEVEL"), 56, ScreenStyle.Gold);
        title.rectTransform.Stretch(120f, 0f, 40f, 0f);
        bar.gameObject.SetActive(false);
        director._bonusBar = bar.gameObject;
    }

    private static void BuildRaceHud(RectTransform root, LevelManager director)
    {
        var race = UiBuilder.CreateRect("RaceHud", root).ShownIn(GameState.GameProcess);

        var place = ScreenStyle.Label("PlaceText", race, "1st", 120, ScreenStyle.Paper, TextAnchor.MiddleLeft, 6f);
        place.rectTransform.Place(new Vector2(0f, 1f), new Vector2(50f, -290f), new Vector2(360f, 150f));
        director._placeText = place;

        var coins = ScreenStyle.Label("InGameCoinText", race, "0", 80, ScreenStyle.Gold, TextAnchor.MiddleLeft, 5f);
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(170f, -300f), new Vector2(360f, 120f));
        // Left of the digits, clear of the first one (the icon's left edge is its anchor).
        ScreenStyle.Icon("Coin", coins.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(-115f, 0f), new Vector2(100f, 100f));
        coins.gameObject.SetActive(false);
        director._inGameCoinText = coins;

        var gauge = ScreenStyle.Panel("Speedometer", race, ScreenStyle.Shade, new Vector2(0f, 0f), new Vector2(40f, 140f), new Vector2(300f, 190f));
        var speed = ScreenStyle.Label("SpeedText", gauge.transform, "0", 96, ScreenStyle.Paper, TextAnchor.MiddleCenter, 4f);
        speed.rectTransform.Stretch(0f, 56f, 0f, 6f);
        var unit = ScreenStyle.Label("Unit", gauge.transform, "km/h", 40, ScreenStyle.Gold, TextAnchor.MiddleCenter, 2f);
        unit.rectTransform.Stretch(0f, 10f, 0f, 124f);
        director._speedText = speed;

        director._pedalAnimator = BuildPedal(race);
    }

    /// <summary>Brake and throttle lamps; layer 1 ("Pressed") lights the throttle as the player holds, layer 0 the brake.</summary>
    private static Animator BuildPedal(Transform race)
    {
        var pedal = ScreenStyle.Box("Pedal", race, new Vector2(1f, 0f), new Vector2(-40f, 140f), new Vector2(340f, 190f));
        var brake = ScreenStyle.Panel("Brake", pedal, ScreenStyle.HotDark, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(150f, 180f));
        Glow(brake.transform, ScreenStyle.Hot);
        ScreenStyle.Label("Label", brake.transform, "BRAKE", 34, ScreenStyle.Paper, outline: 2f).rectTransform.Stretch(0f, 10f, 0f, 120f);
        ScreenStyle.Icon("Icon", brake.transform, "brake", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(80f, 80f));
        var gas = ScreenStyle.Panel("Throttle", pedal, new Color(0.08f, 0.45f, 0.2f), new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(150f, 180f));
        Glow(gas.transform, ScreenStyle.Go);
        ScreenStyle.Label("Label", gas.transform, "GAS", 34, ScreenStyle.Paper, outline: 2f).rectTransform.Stretch(0f, 10f, 0f, 120f);
        ScreenStyle.Icon("Icon", gas.transform, "play", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(80f, 80f));

        var animator = pedal.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(ReleasedState, new AnimationClip(ReleasedState) { loop = true }
            .AddActiveKey("Brake/Glow", 0f, true).AddActiveKey("Throttle/Glow", 0f, false)
            .AddScaleKey("Brake", 0f, new Vector3(1.08f, 1.08f, 1f)).AddScaleKey("Throttle", 0f, new Vector3(0.9f, 0.9f, 1f)));
        animator.AddLayer(PressedLayer, 0f);
        animator.AddState(PressedState, new AnimationClip(PressedState) { loop = true }
            .AddActiveKey("Brake/Glow", 0f, false).AddActiveKey("Throttle/Glow", 0f, true)
            .AddScaleKey("Brake", 0f, new Vector3(0.9f, 0.9f, 1f)).AddScaleKey("Throttle", 0f, new Vector3(1.08f, 1.08f, 1f)), 1);
        return animator;
    }

    /// <summary>The lit face of a pedal lamp, switched on by the pedal animator.</summary>
    private static void Glow(Transform lamp, Color color)
    {
        var glow = UiBuilder.CreatePanel("Glow", lamp, color);
        glow.raycastTarget = false;
        glow.rectTransform.Stretch(6f, 6f, 6f, 6f);
    }
}
