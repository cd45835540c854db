using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The result of a heat: the verdict (win, second place, defeat), the finishing order by
/// name, the place money, the near-miss money and count, the total, the claim control (a
/// rewarded video: "Claim x3" after a good heat, "Skip level" after a lost one), the plain
/// continue ("No, thanks"), and the garage after a lost heat. It owns its widgets and follows
/// the race director's events: the verdict when a heat is decided, the money once the cars
/// stand on the podium; its animator reveals the money after the end-game delay.
/// </summary>
public sealed class ResultScreen : Behaviour
{
    public const string RootName = "ResultScreen";
    public const string HiddenState = "Hidden";

    /// <summary>Seconds the "No, thanks" waits after the money appears, unless the cohort wants it at once.</summary>
    public const float NoThanksDelay = 1.5f;

    private LevelManager? _director;

    public GameObject WinText { get; private set; } = null!;

    public GameObject SecondPlaceText { get; private set; } = null!;

    public GameObject DefeatText { get; private set; } = null!;

    public GameObject ContinueButton { get; private set; } = null!;

    public Text FinishText { get; private set; } = null!;

    public Text RewardText { get; private set; } = null!;

    public Text PositionMoneyText { get; private set; } = null!;

    public Text NearMissMoneyText { get; private set; } = null!;

    public Text NearMissCountText { get; private set; } = null!;

    public Text TotalRewardMoneyText { get; private set; } = null!;

    public Text TotalRewardMoneyTextBonus { get; private set; } = null!;

    public Text FirstPositionText { get; private set; } = null!;

    public Text SecondPositionText { get; private set; } = null!;

    public Text ThirdPositionText { get; private set; } = null!;

    public Animator EndGameAnimator { get; private set; } = null!;

    /// <summary>The garage, offered after a lost heat and after a final.</summary>
    public GameObject GarageButton { get; private set; } = null!;

    /// <summary>Builds the screen under the canvas and binds it to the director's result events.</summary>
    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas).ShownIn(GameState.GameFinished);
        var screen = root.gameObject.AddComponent<ResultScreen>();
        var centre = new Vector2(0.5f, 0.5f);

        screen.WinText = Verdict(root, "WinText", ScreenStyle.T("Victory", "YOU WIN!"), ScreenStyle.Gold);
        screen.SecondPlaceText = Verdict(root, "SecondPlaceText", ScreenStyle.T("SecondPlace", "2ND PLACE"), ScreenStyle.Paper);
        screen.DefeatText = Verdict(root, "DefeatText", ScreenStyle.T("Defeat", "DEFEAT"), ScreenStyle.Hot);

        var details = UiBuilder.CreateRect("Details", root);

        var standings = ScreenStyle.Panel("Standings", details, new Color(0.08f, 0.1f, 0.16f, 0.7f), centre, new Vector2(0f, 290f), new Vector2(620f, 210f)).rectTransform;
        screen.FirstPositionText = Standing(standings, "First", 0, "1", ScreenStyle.Gold);
        screen.SecondPositionText = Standing(standings, "Second", 1, "2", ScreenStyle.Paper);
        screen.ThirdPositionText = Standing(standings, "Third", 2, "3", new Color(0.85f, 0.55f, 0.3f));

        // The podium's name labels say who came where; the panel stays folded away because
        // over the podium it covered the cars it names.
        standings.gameObject.SetActive(false);

        // Low enough to leave the podium's cars uncovered, its bottom where the score line starts.
        var card = ScreenStyle.Panel("Money", details, new Color(0.08f, 0.1f, 0.16f, 0.82f), centre, new Vector2(0f, -100f), new Vector2(820f, 340f));
        screen.PositionMoneyText = MoneyRow(card.transform, "PlaceRow", ScreenStyle.T("PlaceReward", "Place"), 110f, out _);
        screen.NearMissMoneyText = MoneyRow(card.transform, "NearMissRow", ScreenStyle.T("NearMisses", "Near misses"), 25f, out var nearMissLabel);
        // The count stands after the caption: a longer translation of the caption shrinks to end before it.
        nearMissLabel.rectTransform.Stretch(0f, 0f, 440f, 0f);
        nearMissLabel.resizeTextForBestFit = true;
        nearMissLabel.resizeTextMaxSize = 52;
        nearMissLabel.resizeTextMinSize = 32;
        var count = ScreenStyle.Label("NearMissCount", nearMissLabel.transform, "x0", 44, ScreenStyle.Gold, TextAnchor.MiddleLeft, 2f);
        count.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(310f, 0f), new Vector2(140f, 70f));
        screen.NearMissCountText = count;
        ScreenStyle.Panel("Rule", card.transform, new Color(1f, 1f, 1f, 0.25f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(720f, 4f), "white");
        screen.TotalRewardMoneyText = MoneyRow(card.transform, "TotalRow", ScreenStyle.T("Total", "Total"), -105f, out var totalLabel, 84);
        totalLabel.color = ScreenStyle.Gold;

        var bonus = ScreenStyle.Panel("BonusTotal", details, new Color(0.08f, 0.1f, 0.16f, 0.82f), centre, new Vector2(0f, -20f), new Vector2(820f, 300f));
        ScreenStyle.Label("Title", bonus.transform, ScreenStyle.T("BonusCredited", "Coins credited"), 56, ScreenStyle.Paper, outline: 3f)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(760f, 80f));
        var bonusMoney = ScreenStyle.Label("Amount", bonus.transform, "0", 120, ScreenStyle.Gold, TextAnchor.MiddleCenter, 5f);
        bonusMoney.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(40f, 40f), new Vector2(500f, 150f));
        ScreenStyle.Icon("Coin", bonusMoney.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(110f, 110f));
        screen.TotalRewardMoneyTextBonus = bonusMoney;
        bonus.gameObject.SetActive(false);

        var claim = ScreenStyle.BigButton("Claim", details, ScreenStyle.T(LevelManager.ClaimX3TextKey, "Claim x3"), ScreenStyle.Go, centre, new Vector2(40f, -640f), new Vector2(660f, 150f), 66);
        var claimLabel = ScreenStyle.LabelOf(claim);
        claimLabel.rectTransform.Stretch(130f, 14f, 30f, 18f);
        ScreenStyle.Icon("Ad", claim.transform, "ad", ScreenStyle.Paper, new Vector2(0f, 0.5f), new Vector2(80f, 4f), new Vector2(100f, 100f));
        claim.onClick.AddListener(director.ProcessRewardedAds);
        screen.RewardText = claimLabel;

        var proceed = UiBuilder.CreateImage("Continue", details, GeneratedSprites.Get("pill"), new Color(1f, 1f, 1f, 0f));
        proceed.raycastTarget = true;
        proceed.rectTransform.Place(centre, new Vector2(0f, -785f), new Vector2(520f, 90f));
        var proceedButton = proceed.gameObject.AddComponent<Button>();
        proceedButton.targetGraphic = proceed;
        proceedButton.onClick.AddListener(director.ProcessAds);
        var noThanks = ScreenStyle.Label("Label", proceed.transform, ScreenStyle.T(LevelManager.NoThanksTextKey, "No, thanks"), 52, new Color(1f, 1f, 1f, 0.9f), outline: 3f);
        noThanks.rectTransform.Stretch();
        screen.ContinueButton = proceed.gameObject;
        screen.FinishText = noThanks;

        var garage = UiBuilder.CreateIconButton("GarageButton", root, GeneratedSprites.Get("garage"), ScreenStyle.Sky);
        garage.rectTransform.Place(new Vector2(0f, 0f), new Vector2(50f, 250f), new Vector2(140f, 140f));
        garage.onClick.AddListener(MenuScreen.OpenGarage);
        garage.gameObject.SetActive(false);
        screen.GarageButton = garage.gameObject;

        screen.EndGameAnimator = BuildAnimator(root, director._endgameDelay);
        screen.Bind(director);
        return root;
    }

    private void Bind(LevelManager director)
    {
        _director = director;
        director.Result = this;
        director.Results.HeatDecided += ShowVerdict;
        director.Results.ResultShown += ShowResult;
        director.Results.HeatMoneyChanged += ShowMoney;
        director.Rounds.ResultClosed += HideVerdict;
        director.Session.CountdownStarted += HideGarage;
        director.Rounds.ReturnedToMenu += ShowGarage;
    }

    private void HideGarage(bool bonus) => GarageButton.SetActive(false);

    private void ShowGarage() => GarageButton.SetActive(true);

    private void ShowVerdict()
    {
        var victory = _director!.PlayerVictory;
        var defeat = _director.PlayerDefeat;
        EndGameAnimator.Play(NoDelayCohort() ? LevelManager.EndGameNoDelayState : LevelManager.EndGameState);
        ContinueButton.SetActive(false);
        WinText.SetActive(victory);
        DefeatText.SetActive(defeat);
        SecondPlaceText.SetActive(!victory && !defeat);
    }

    private void ShowResult(HeatSummary heat)
    {
        if (heat.Outcome.ShowGarage)
        {
            GarageButton.SetActive(true);
        }

        ContinueButton.SetActive(true);
        FinishText.text = Localization.Get(LevelManager.NoThanksTextKey);
        RewardText.text = Localization.Get(heat.Outcome.RewardTextKey);
        PositionMoneyText.text = heat.Reward.ToString(CultureInfo.InvariantCulture);
        NearMissMoneyText.text = heat.NearMissMoney.ToString(CultureInfo.InvariantCulture);
        TotalRewardMoneyText.text = heat.TotalMoney.ToString(CultureInfo.InvariantCulture);
        NearMissCountText.text = "x" + heat.NearMissCount.ToString(CultureInfo.InvariantCulture);
        ShowPositionName(FirstPositionText, _director!.CurrentFirst);
        ShowPositionName(SecondPositionText, _director.CurrentSecond);
        ShowPositionName(ThirdPositionText, _director.CurrentThird);
        if (heat.Bonus)
        {
            ShowBonusCredit();
            EndGameAnimator.Play(NoDelayCohort() ? LevelManager.EndGameBonusNoDelayState : LevelManager.EndGameBonusState);
        }
    }

    private void ShowMoney()
    {
        TotalRewardMoneyText.text = _director!.TotalMoney.ToString(CultureInfo.InvariantCulture);
        ShowBonusCredit();
    }

    /// <summary>
    /// The bonus card shows what the continue will credit: the coins collected and the heat's
    /// own money together (it once showed the coins alone, a fraction of what was paid).
    /// </summary>
    private void ShowBonusCredit() =>
        TotalRewardMoneyTextBonus.text = (_director!.TotalMoney + (int)_director.BonusMoney).ToString(CultureInfo.InvariantCulture);

    private void HideVerdict()
    {
        WinText.SetActive(false);
        DefeatText.SetActive(false);
        SecondPlaceText.SetActive(false);
    }

    private static bool NoDelayCohort() => Saffrix.GetPlayerCohort() == LevelManager.NoThanksWithoutDelayCohort;

    private static void ShowPositionName(Text text, GameObject? car)
    {
        if (car is null || !car)
        {
            return;
        }

        var label = car.GetComponentInChildren<Smash>(true)?.NicknameText;
        text.text = label is not null ? label.text : car.name;
    }

    /// <summary>
    /// The states the race director plays: the verdict first and the money once the podium
    /// stands (the end-game delay later); "No, thanks" appears a moment after the claim
    /// control, or at once in the cohort that wants no delay; a bonus level shows its coins.
    /// </summary>
    private static Animator BuildAnimator(RectTransform root, float endgameDelay)
    {
        var reveal = MathF.Max(endgameDelay, 0f);
        var animator = root.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(HiddenState, new AnimationClip(HiddenState).AddActiveKey("Details", 0f, false));
        animator.AddState(LevelManager.EndGameState, Reveal(LevelManager.EndGameState, reveal, NoThanksDelay, bonus: false));
        animator.AddState(LevelManager.EndGameNoDelayState, Reveal(LevelManager.EndGameNoDelayState, reveal, 0f, bonus: false));
        animator.AddState(LevelManager.EndGameBonusState, Reveal(LevelManager.EndGameBonusState, 0f, NoThanksDelay, bonus: true));
        animator.AddState(LevelManager.EndGameBonusNoDelayState, Reveal(LevelManager.EndGameBonusNoDelayState, 0f, 0f, bonus: true));
        return animator;
    }

    private static AnimationClip Reveal(string state, float reveal, float noThanksDelay, bool bonus)
    {
        var clip = new AnimationClip(state)
            .AddScaleKey("", 0f, new Vector3(1.15f, 1.15f, 1f))
            .AddScaleKey("", 0.2f, Vector3.One)
            .AddActiveKey("Details", 0f, reveal <= 0f)
            .AddActiveKey("Details/Money", 0f, !bonus)
            .AddActiveKey("Details/BonusTotal", 0f, bonus)
            .AddActiveKey("Details/Continue", 0f, noThanksDelay <= 0f && reveal <= 0f);
        if (reveal > 0f)
        {
            clip.AddActiveKey("Details", reveal, true);
        }

        clip.AddScaleKey("Details", reveal, new Vector3(0.85f, 0.85f, 1f))
            .AddScaleKey("Details", reveal + 0.15f, new Vector3(1.04f, 1.04f, 1f))
            .AddScaleKey("Details", reveal + 0.25f, Vector3.One)
            .AddActiveKey("Details/Continue", reveal + noThanksDelay, true);
        return clip;
    }

    private static GameObject Verdict(Transform root, string name, string text, Color color)
    {
        var label = ScreenStyle.Label(name, root, text, 150, color, outline: 8f);
        // Above the money card and the podium, just below the wallet: in a wide window the
        // podium stands high in the picture and a lower verdict covers the winner's roof.
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 490f), new Vector2(1040f, 110f));
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 150;
        label.resizeTextMinSize = 60;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.gameObject.SetActive(false);
        return label.gameObject;
    }

    private static Text Standing(Transform standings, string name, int row, string place, Color color)
    {
        var line = ScreenStyle.Box(name, standings, new Vector2(0.5f, 1f), new Vector2(0f, -12f - row * 64f), new Vector2(560f, 60f));
        var badge = ScreenStyle.Panel("Place", line, color, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(56f, 56f), "circle");
        ScreenStyle.Label("Number", badge.transform, place, 36, ScreenStyle.Ink, outline: 0f).rectTransform.Stretch();
        var text = ScreenStyle.Label("Name", line, "", 46, ScreenStyle.Paper, TextAnchor.MiddleLeft, 3f);
        text.rectTransform.Stretch(80f, 0f, 0f, 0f);
        return text;
    }

    private static Text MoneyRow(Transform card, string name, string caption, float y, out Text label, int amountSize = 64)
    {
        var row = ScreenStyle.Box(name, card, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(740f, 100f));
        label = ScreenStyle.Label("Caption", row, caption, 52, ScreenStyle.Paper, TextAnchor.MiddleLeft, 0f);
        label.rectTransform.Stretch(0f, 0f, 360f, 0f);
        var amount = ScreenStyle.Label("Amount", row, "0", amountSize, ScreenStyle.Paper, TextAnchor.MiddleRight, 3f);
        amount.rectTransform.Stretch(340f, 0f, 100f, 0f);
        ScreenStyle.Icon("Coin", row, "coin", Color.white, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(72f, 72f));
        return amount;
    }
}
