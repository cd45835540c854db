/*
 * Builds the race display in code and then keeps it current by reacting to the director's events,
 * with no per-frame update of its own. Build stores the director, creates the progress bar, the
 * bonus bar and the race counters, and subscribes the handlers last. Level events choose the bar
 * and the numbers, session events choose the counters and paint the markers, and loop events move
 * the markers and refresh the place, speed and pedals. Visibility is nested: a widget shows only
 * while its parents are active too.
 */
using System.Globalization;
using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// The race's head-up display: the level progress bar with the level numbers and the three
/// helmet markers, the coin bar of a bonus level, and while racing the place, the speed, the
/// bonus coin counter and the pedal indicator. It owns its widgets and follows the race
/// director's events.
/// </summary>
public sealed class HudScreen : Behaviour
{
    public const string RootName = "Hud";
    public const string PressedLayer = "Pressed";
    public const string ReleasedState = "Released";
    public const string PressedState = "Pressed";

    /// <summary>Width of the marker track when the tuning gives none.</summary>
    public const int DefaultTrackWidth = 720;

    /// <summary>
    /// Set by Build before any widget is made, since TrackWidth reads it during BuildProgress; the
    /// handlers rely on it as non-null.
    /// </summary>
    [NonSerialized] private LevelManager? _director;

    public GameObject LevelProgressUI { get; private set; } = null!;

    public GameObject ProgressBar { get; private set; } = null!;

    public GameObject BonusBar { get; private set; } = null!;

    public Text LevelText { get; private set; } = null!;

    public Text NextLevelText { get; private set; } = null!;

    public Image PlayerHelmImage { get; private set; } = null!;

    public Image Bot1HelmImage { get; private set; } = null!;

    public Image Bot2HelmImage { get; private set; } = null!;

    public Text PlaceText { get; private set; } = null!;

    public Text InGameCoinText { get; private set; } = null!;

    public Text SpeedText { get; private set; } = null!;

    public Animator PedalAnimator { get; private set; } = null!;

    /// <summary>Builds the display under the canvas and binds it to the director's race events.</summary>
    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        var hud = root.gameObject.AddComponent<HudScreen>();
        hud._director = director;
        hud.BuildProgress(root);
        hud.BuildBonusBar(root);
        hud.BuildRaceHud(root);
        // Binding comes after the three builders because the handlers write straight to the
        // widgets without null checks.
        hud.Bind(director);
        return root;
    }

    // Markers move 0 .. _acnhoredPositionMax along the track, so the track is that wide.
    private float TrackWidth => _director!._acnhoredPositionMax > 0 ? _director._acnhoredPositionMax : DefaultTrackWidth;

    private void Bind(LevelManager director)
    {
        director.Hud = this;
        director.Levels.LevelNumbersShown += ShowLevelNumbers;
        director.Levels.LevelBuilt += ShowBars;
        director.Session.CountdownStarted += ShowRaceCounters;
        director.Session.HeatStarted += ColorMarkers;
        director.Loop.ProgressChanged += ShowProgress;
        director.Loop.SpeedShown += ShowSpeed;
        director.Loop.PedalLayerSwitched += BlendPedal;
        director.Results.BonusMoneyChanged += ShowBonusMoney;
        director.Results.ResultShown += HideBonusBar;
        director.Rounds.ResultClosed += ShowProgressBar;
    }

    private void ShowLevelNumbers(int number)
    {
        LevelText.text = number.ToString(CultureInfo.InvariantCulture);
        // The right-hand badge names the level after this one: 9 on the left gives 10 on the
        // right.
        NextLevelText.text = (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the inner ProgressBar, while ShowRaceCounters switches LevelProgressUI around it.
    /// The bar is seen only when both are active, so a change to one method has to be checked
    /// against the other.
    /// </summary>
    private void ShowBars(bool bonus)
    {
        BonusBar.SetActive(bonus);
        ProgressBar.SetActive(!bonus);
    }

    /// <summary>A bonus level counts coins instead of places and has no progress bar.</summary>
    private void ShowRaceCounters(bool bonus)
    {
        PlaceText.gameObject.SetActive(!bonus);
        InGameCoinText.gameObject.SetActive(bonus);
        LevelProgressUI.SetActive(!bonus);
    }

    /// <summary>Each marker takes its car's paint; a bot's marker shows only while that bot races.</summary>
    private void ColorMarkers()
    {
        var director = _director!;
        if (director.PlayerCar is { } player)
        {
            ColorMarker(PlayerHelmImage, player);
        }

        var bots = director.BotRespawnDataList;
        // There are just two bot markers, so bots past the second are ignored. With fewer than two
        // in the list, the marker left over is not touched and keeps its state, which is hidden
        // after BuildProgress.
        for (var i = 0; i < bots.Count && i < 2; i++)
        {
            var marker = i == 0 ? Bot1HelmImage : Bot2HelmImage;
            var bot = bots[i].BotObject;
            // The object itself is tested first, so activeSelf is not read from a missing bot.
            var active = bot && bot.activeSelf;
            marker.gameObject.SetActive(active);
            if (active)
            {
                ColorMarker(marker, bot);
            }
        }
    }

    private static void ColorMarker(Image marker, GameObject car)
    {
        var config = car.GetComponentInChildren<CarConfig>(true);
        // A car without a config or without colour schemes leaves the marker in the colour it
        // already had, which is the pale one from Marker at first.
        if (config is not null && config.ColorConfig.ColorSchemes.Count > 0)
        {
            marker.color = config.ColorConfig.MainColor;
        }
    }

    /// <summary>
    /// Takes the three distances along the level, moves each marker, then lets RaceLoop turn the
    /// same distances into the place text, so the markers and the place agree.
    /// </summary>
    private void ShowProgress(float player, float botOne, float botTwo)
    {
        PlaceMarker(PlayerHelmImage, player);
        PlaceMarker(Bot1HelmImage, botOne);
        PlaceMarker(Bot2HelmImage, botTwo);
        var place = RaceLoop.GetPlaceText(player, botOne, botTwo);
        // Comparing references is cheaper than comparing characters, and skips the assignment
        // while the same string instance comes back. An equal string in another instance would
        // just be assigned again.
        if (!ReferenceEquals(PlaceText.text, place))
        {
            PlaceText.text = place;
        }
    }

    private void PlaceMarker(Image marker, float distance)
    {
        var length = _director!.CurrentLevelDistance;
        // Scales distance to track units: 250 of a 500-long level on a 720-wide track gives x =
        // 360, the middle. A level length of zero puts the marker at the start instead of dividing
        // by zero.
        var x = length > 0f ? distance / length * TrackWidth : 0f;
        marker.rectTransform.anchoredPosition = new Vector2(x, 0f);
    }

    private void ShowSpeed(float kmh) => SpeedLabels.Show(SpeedText, kmh);

    private void BlendPedal(int layerIndex, bool increase)
    {
        // The step is a rate per second times the frame time, so the blend takes equally long at
        // any frame rate. A LayerSwitchStep of 5 at 0.02 s adds 0.1 a call, so going from 0 to 1
        // takes ten calls.
        var step = _director!.LayerSwitchStep * Time.deltaTime;
        var weight = PedalAnimator.GetLayerWeight(layerIndex) + (increase ? step : -step);
        // Clamping lets the event keep firing while a pedal is held or released without the weight
        // leaving 0 to 1.
        PedalAnimator.SetLayerWeight(layerIndex, Mathf.Clamp(weight, 0f, 1f));
    }

    /// <summary>
    /// The cast drops the fraction, so 12.9 coins show as 12 and a coin is counted once it is
    /// whole.
    /// </summary>
    private void ShowBonusMoney(float coins) => InGameCoinText.text = ((int)coins).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The summary is not needed here; the parameter is there to match the ResultShown event.
    /// </summary>
    private void HideBonusBar(HeatSummary heat) => BonusBar.SetActive(false);

    /// <summary>
    /// Brings back the container that ShowRaceCounters hides for a bonus level; whether the bar
    /// inside it is seen still depends on ShowBars.
    /// </summary>
    private void ShowProgressBar() => LevelProgressUI.SetActive(true);

    private void BuildProgress(RectTransform root)
    {
        var width = TrackWidth;
        // The extra 340 leaves 170 on each side of the lane for the level badges, so a 720 track
        // gives a box 1060 wide.
        var progressUi = ScreenStyle.Box("LevelProgressUI", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(width + 340f, 130f));
        var bar = UiBuilder.CreateRect("ProgressBar", progressUi);
        LevelProgressUI = progressUi.gameObject;
        ProgressBar = bar.gameObject;

        ScreenStyle.Panel("Track", bar, ScreenStyle.Shade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width + 40f, 34f), "pill");
        // The lane is exactly as wide as the markers' travel and is their parent, so x = 0 is the
        // start and x = width the finish flag. The track behind it is 40 wider, which leaves 20
        // beyond the lane at each end.
        var lane = ScreenStyle.Box("Lane", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 34f));
        var finish = ScreenStyle.Panel("FinishFlag", lane, ScreenStyle.Paper, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10f, 54f), "white");
        finish.color = ScreenStyle.Gold;

        LevelText = LevelBadge(bar, "LevelBadge", new Vector2(0f, 0.5f), new Vector2(50f, 0f), ScreenStyle.Hot, out _);
        NextLevelText = LevelBadge(bar, "NextLevelBadge", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), ScreenStyle.Muted, out _);

        Bot1HelmImage = Marker(lane, "Bot1Marker", 58f, false);
        Bot2HelmImage = Marker(lane, "Bot2Marker", 58f, false);

        // The race start shows each bot's marker while that bot races.
        Bot1HelmImage.gameObject.SetActive(false);
        Bot2HelmImage.gameObject.SetActive(false);
        // Made after the bots' markers, so it comes later among the lane's children and is drawn
        // over them when cars are level.
        PlayerHelmImage = Marker(lane, "PlayerMarker", 76f, true);
        progressUi.gameObject.AddComponent<MarkerRest>().Markers = new[]
        {
            PlayerHelmImage.rectTransform, Bot1HelmImage.rectTransform, Bot2HelmImage.rectTransform,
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
        // Best fit shrinks longer level numbers from 54 down to 24 at the least, so they stay
        // inside the 112-wide disc.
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
        // Anchored to the lane's left edge with a centred pivot, so anchoredPosition.x is the
        // distance from the start to the marker's centre. PlaceMarker depends on this.
        rt.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = Vector2.Zero;
        var ring = UiBuilder.CreateImage("Rim", holder.transform, GeneratedSprites.Get("ring"), ScreenStyle.Paper);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch(-4f, -4f, -4f, -4f);
        var helmet = UiBuilder.CreateImage("Visor", holder.transform, GeneratedSprites.Get("pill"), new Color(0.1f, 0.12f, 0.18f, 0.85f));
        helmet.raycastTarget = false;
        // The visor is sized in proportion to the marker: a 76 marker gets one about 47 by 20, a
        // 58 marker about 36 by 15.
        helmet.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.08f, size * 0.02f), new Vector2(size * 0.62f, size * 0.26f));
        if (player)
        {
            var tag = ScreenStyle.Label("You", holder.transform, "YOU", 34, ScreenStyle.Paper, outline: 3f);
            tag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(120f, 44f));
            holder.gameObject.AddComponent<PlayerHelmet>().Visor = helmet.gameObject;
        }

        return holder;
    }

    private void BuildBonusBar(RectTransform root)
    {
        // Has the same anchor and offset as LevelProgressUI, so the two take the same place on
        // screen and ShowBars shows one or the other.
        var bar = ScreenStyle.Panel("BonusBar", root, ScreenStyle.Shade, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 120f), "pill");
        ScreenStyle.Icon("Coin", bar.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 96f));
        var title = ScreenStyle.Label("Title", bar.transform, ScreenStyle.T("BonusLevel", "BONUS LEVEL"), 56, ScreenStyle.Gold);
        title.rectTransform.Stretch(120f, 0f, 40f, 0f);
        bar.gameObject.SetActive(false);
        BonusBar = bar.gameObject;
    }

    private void BuildRaceHud(RectTransform root)
    {
        // Place, coins, gauge and pedals all hang under this rect, so its game state rule governs
        // them together; ShowRaceCounters only picks between place and coins within it.
        var race = UiBuilder.CreateRect("RaceHud", root).ShownIn(GameState.GameProcess);

        var place = ScreenStyle.Label("PlaceText", race, "1st", 120, ScreenStyle.Paper, TextAnchor.MiddleLeft, 6f);
        place.rectTransform.Place(new Vector2(0f, 1f), new Vector2(50f, -290f), new Vector2(360f, 150f));
        PlaceText = place;

        var coins = ScreenStyle.Label("InGameCoinText", race, "0", 80, ScreenStyle.Gold, TextAnchor.MiddleLeft, 5f);
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(170f, -300f), new Vector2(360f, 120f));
        // Left of the digits, clear of the first one (the icon's left edge is its anchor).
        ScreenStyle.Icon("Coin", coins.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(-115f, 0f), new Vector2(100f, 100f));
        // The coin icon is a child of this label, so hiding the label hides both.
        coins.gameObject.SetActive(false);
        InGameCoinText = coins;

        var gauge = ScreenStyle.Panel("Speedometer", race, ScreenStyle.Shade, new Vector2(0f, 0f), new Vector2(40f, 140f), new Vector2(300f, 190f));
        var speed = ScreenStyle.Label("SpeedText", gauge.transform, "0", 96, ScreenStyle.Paper, TextAnchor.MiddleCenter, 4f);
        // The insets divide the 190-high gauge: 128 is left for the digits here and 56 for the
        // unit below.
        speed.rectTransform.Stretch(0f, 56f, 0f, 6f);
        var unit = ScreenStyle.Label("Unit", gauge.transform, "km/h", 40, ScreenStyle.Gold, TextAnchor.MiddleCenter, 2f);
        unit.rectTransform.Stretch(0f, 10f, 0f, 124f);
        SpeedText = speed;

        PedalAnimator = BuildPedal(race);

        // The cars' name labels stay above the bottom row while racing, not under the gauge or the pedals.
        UiSystem.instance.KeepLabelsClearOf(gauge.rectTransform);
        UiSystem.instance.KeepLabelsClearOf(PedalAnimator.gameObject.GetComponent<RectTransform>()!);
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
        // Unscaled time keeps the pedal animation independent of the game's time scale.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The clips find their targets by path, so the names "Brake", "Throttle" and "Glow" must
        // match the objects created above. This base state lights and enlarges the brake, and
        // shrinks the throttle.
        animator.AddState(ReleasedState, new AnimationClip(ReleasedState) { loop = true }
            .AddActiveKey("Brake/Glow", 0f, true).AddActiveKey("Throttle/Glow", 0f, false)
            .AddScaleKey("Brake", 0f, new Vector3(1.08f, 1.08f, 1f)).AddScaleKey("Throttle", 0f, new Vector3(0.9f, 0.9f, 1f)));
        // The layer starts at weight 0, so the released look shows until BlendPedal raises it. It
        // has to exist before the next state is added, which goes to layer index 1.
        animator.AddLayer(PressedLayer, 0f);
        animator.AddState(PressedState, new AnimationClip(PressedState) { loop = true }
            .AddActiveKey("Brake/Glow", 0f, false).AddActiveKey("Throttle/Glow", 0f, true)
            .AddScaleKey("Brake", 0f, new Vector3(0.9f, 0.9f, 1f)).AddScaleKey("Throttle", 0f, new Vector3(1.08f, 1.08f, 1f)), 1);
        return animator;
    }

    /// <summary>The lit face of a pedal lamp, switched on by the pedal animator.</summary>
    private static void Glow(Transform lamp, Color color)
    {
        // Glow is called before the label and icon are added, so the lit face lies behind them;
        // the inset of 6 leaves a rim of the darker lamp visible.
        var glow = UiBuilder.CreatePanel("Glow", lamp, color);
        glow.raycastTarget = false;
        glow.rectTransform.Stretch(6f, 6f, 6f, 6f);
    }
}
