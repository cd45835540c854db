using SmashHeat.Engine.UI;

/// <summary>
/// The publisher's services, through their static facade: advertisements (interstitials with
/// display conditions, rewarded videos with a completion flag, a banner, a cross-promotion
/// widget), game started and finished reports, the player's A/B-test cohort, the app-rating
/// prompt, privacy consent and the settings asset. This build stands in for them locally:
/// advertisements are overlays with a countdown, reports go to the analytics record, the
/// prompts are dialogs. Everything runs on the main thread; completion actions are called
/// on it, when the overlay closes.
/// </summary>
public static class Saffrix
{
    /// <summary>Store key of the cohort forced by the testing panel, read once at launch.</summary>
    public const string ForcedCohort_Key = "Saffrix_Cohort";

    /// <summary>Store key of the cohort the services drew for this player.</summary>
    public const string AssignedCohort_Key = "Saffrix_AssignedCohort";

    /// <summary>Store key of the player's answer in the consent settings (1 personalised ads, 0 not).</summary>
    public const string Consent_Key = "Saffrix_Consent";

    public const string ControlCohort = "Control";

    public const float DefaultInterstitialSeconds = 3f;
    public const float DefaultRewardedVideoSeconds = 5f;

    private static float _delayBeforeFirst;
    private static float _delayBetween;
    private static int _racesBetween;
    private static int _interstitialsShown;
    private static float _lastInterstitialEnd;
    private static int _racesSinceInterstitial;
    private static SaffrixAdOverlay? _current;
    private static Action? _interstitialDone;
    private static Action<bool>? _rewardedDone;
    private static GameObject? _banner;
    private static GameObject? _crossPromo;
    private static SaffrixDialog? _dialog;
    private static string? _cohort;
    private static SaffrixSettings? _settings;

    static Saffrix() => StaticState.Register(Reset);

    // ----- settings of the stand-in -------------------------------------------------------

    /// <summary>Whether advertisements can ever be available; the App clears it for <c>--no-ads</c>.</summary>
    public static bool AdsAvailable { get; set; } = true;

    /// <summary>Length of an interstitial's countdown, real seconds.</summary>
    public static float InterstitialSeconds { get; set; } = DefaultInterstitialSeconds;

    /// <summary>Length of a rewarded video, real seconds; closing it sooner forfeits the reward.</summary>
    public static float RewardedVideoSeconds { get; set; } = DefaultRewardedVideoSeconds;

    /// <summary>Closes each advertisement by itself when its countdown is over (headless runs, simulations).</summary>
    public static bool AutoCloseAds { get; set; }

    /// <summary>Whether the privacy consent rules apply to this player.</summary>
    public static bool ConsentApplies { get; set; } = true;

    // ----- interstitials -----------------------------------------------------------------

    /// <summary>
    /// Sets when interstitials may show: not before <paramref name="delayBeforeFirst"/> seconds
    /// after launch, not sooner than <paramref name="delayBetween"/> seconds after the last one
    /// closed, and only after <paramref name="racesBetween"/> games finished since the last one.
    /// </summary>
    public static void SetInterstitialsConditions(float delayBeforeFirst, float delayBetween, int racesBetween)
    {
        _delayBeforeFirst = MathF.Max(0f, delayBeforeFirst);
        _delayBetween = MathF.Max(0f, delayBetween);
        _racesBetween = Math.Max(0, racesBetween);
    }

    /// <summary>True when an interstitial is loaded: advertisements are on and none is showing.</summary>
    public static bool IsInterstitialAvailable => AdsAvailable && !IsShowingAd;

    /// <summary>True when the display conditions allow an interstitial now.</summary>
    public static bool InterstitialConditionsMet
    {
        get
        {
            var now = Time.realtimeSinceStartup;
            if (_interstitialsShown == 0)
            {
                return now >= _delayBeforeFirst;
            }

            return now - _lastInterstitialEnd >= _delayBetween && _racesSinceInterstitial >= _racesBetween;
        }
    }

    /// <summary>
    /// Shows an interstitial; <paramref name="onComplete"/> runs when it closes. When none is
    /// available, or the display conditions hold it back (unless <paramref name="ignoreConditions"/>),
    /// nothing shows and <paramref name="onComplete"/> runs at once, so the game goes on.
    /// </summary>
    public static void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? tag = null)
    {
        if (!IsInterstitialAvailable)
        {
            Log.Info("Saffrix: no interstitial available");
            onComplete?.Invoke();
            return;
        }

        if (!ignoreConditions && !InterstitialConditionsMet)
        {
            Log.Info("Saffrix: interstitial held back by its display conditions");
            onComplete?.Invoke();
            return;
        }

        _interstitialDone = onComplete;
        _current = SaffrixAdOverlay.Create(SaffrixAdFormat.Interstitial, InterstitialSeconds);
        Log.Info(tag is null ? "Saffrix: interstitial shown" : $"Saffrix: interstitial shown ({tag})");
    }

    // ----- rewarded videos ---------------------------------------------------------------

    /// <summary>True when a rewarded video is loaded: advertisements are on and none is showing.</summary>
    public static bool IsRewardedVideoAvailable => AdsAvailable && !IsShowingAd;

    /// <summary>
    /// Shows a rewarded video; <paramref name="onComplete"/> gets true when it was watched to
    /// the end and false when it was closed sooner. Without a video it gets false at once.
    /// </summary>
    public static void ShowRewardedVideo(Action<bool>? onComplete, string? tag = null)
    {
        if (!IsRewardedVideoAvailable)
        {
            Log.Warning("Saffrix: no rewarded video available");
            onComplete?.Invoke(false);
            return;
        }

        _rewardedDone = onComplete;
        _current = SaffrixAdOverlay.Create(SaffrixAdFormat.RewardedVideo, RewardedVideoSeconds);
        Log.Info(tag is null ? "Saffrix: rewarded video shown" : $"Saffrix: rewarded video shown ({tag})");
    }

    /// <summary>True while an advertisement covers the screen.</summary>
    public static bool IsShowingAd => _current is not null && !_current.Closed;

    /// <summary>The advertisement on the screen, or null.</summary>
    public static SaffrixAdOverlay? CurrentAd => IsShowingAd ? _current : null;

    // ----- banner and cross-promotion ----------------------------------------------------

    public static bool IsBannerShown => _banner is not null && !_banner.IsDestroyed && _banner.activeSelf;

    public static bool IsCrossPromoShown => _crossPromo is not null && !_crossPromo.IsDestroyed && _crossPromo.activeSelf;

    /// <summary>The banner strip (null until first shown).</summary>
    public static GameObject? Banner => _banner is not null && !_banner.IsDestroyed ? _banner : null;

    /// <summary>The cross-promotion strip (null until first shown).</summary>
    public static GameObject? CrossPromo => _crossPromo is not null && !_crossPromo.IsDestroyed ? _crossPromo : null;

    public static void ShowBanner()
    {
        if (!AdsAvailable)
        {
            return;
        }

        if (Banner is null)
        {
            _banner = SaffrixStrips.CreateBanner();
        }

        _banner!.SetActive(true);
        if (BannerStrip() is { } strip)
        {
            UiSystem.instance.KeepLabelsClearOf(strip);
        }
    }

    public static void HideBanner()
    {
        Banner?.SetActive(false);
        if (BannerStrip() is { } strip)
        {
            UiSystem.instance.StopKeepingLabelsClearOf(strip);
        }
    }

    /// <summary>The bar the banner draws; the cars' name labels keep clear of it while it shows.</summary>
    private static RectTransform? BannerStrip() => Banner?.transform.Find(SaffrixStrips.BannerStripName)?.GetComponent<RectTransform>();

    public static void ShowCrossPromo()
    {
        if (!AdsAvailable)
        {
            return;
        }

        if (CrossPromo is null)
        {
            _crossPromo = SaffrixStrips.CreateCrossPromo();
        }

        _crossPromo!.SetActive(true);
    }

    public static void HideCrossPromo() => CrossPromo?.SetActive(false);

    // ----- game reports ------------------------------------------------------------------

    /// <summary>A game (a heat) has started.</summary>
    public static void GameStarted() => AnalyticsLog.Append("game_started");

    /// <summary>A game (a heat) has finished: whether the level was completed, and its score.</summary>
    public static void GameFinished(bool levelCompleted, float score)
    {
        _racesSinceInterstitial++;
        AnalyticsLog.Append("game_finished", w =>
        {
            w.WriteBoolean("levelCompleted", levelCompleted);
            w.WriteNumber("score", score);
        });
    }

    // ----- cohorts -----------------------------------------------------------------------

    /// <summary>
    /// The player's A/B-test cohort, decided once per launch: the cohort forced in the store
    /// ("Saffrix_Cohort") when there is one, else the one drawn for this player earlier, else
    /// one drawn now by the settings' weights (and kept).
    /// </summary>
    public static string GetPlayerCohort() => _cohort ??= DecideCohort();

    /// <summary>The settings asset: the running A/B tests and their weights.</summary>
    public static SaffrixSettings Settings
    {
        get => _settings ??= SaffrixSettings.LoadContent();
        set => _settings = value;
    }

    /// <summary>Loads the settings asset (the testing panel lists its A/B tests).</summary>
    public static SaffrixSettings LoadSettings() => Settings;

    // ----- rating and consent ------------------------------------------------------------

    /// <summary>The dialog on the screen (rating prompt or consent settings), or null.</summary>
    public static SaffrixDialog? CurrentDialog => _dialog is not null && !_dialog.Closed ? _dialog : null;

    /// <summary>Asks the player to rate the game.</summary>
    public static void ShowRatingPrompt()
    {
        CurrentDialog?.Close();
        var dialog = SaffrixDialog.Create(SaffrixDialog.RatingName, Localization.Get("Saffrix.Rate.Title"), Localization.Get("Saffrix.Rate.Message"));
        dialog.AddButton("Later", Localization.Get("Saffrix.Rate.Later"), () => RatingAnswered(false), color: UiBuilder.Muted);
        dialog.AddButton("Rate", Localization.Get("Saffrix.Rate.Rate"), () => RatingAnswered(true));
        _dialog = dialog;
        Log.Info("Saffrix: rating prompt shown");
    }

    /// <summary>Whether the privacy consent rules apply, so the game offers the consent settings.</summary>
    public static bool IsConsentApplicable() => ConsentApplies;

    /// <summary>True when the player has agreed to personalised advertisements.</summary>
    public static bool HasAdsConsent => PlayerPrefs.GetInt(Consent_Key, 0) == 1;

    /// <summary>Opens the consent settings: personalised advertisements on or off.</summary>
    public static void ShowConsentSettings()
    {
        CurrentDialog?.Close();
        var dialog = SaffrixDialog.Create(SaffrixDialog.ConsentName, Localization.Get("Saffrix.Consent.Title"), Localization.Get("Saffrix.Consent.Message"));
        var toggle = UiBuilder.CreateToggle("Personalised", dialog.Message!.transform.parent!, Localization.Get("Saffrix.Consent.Personalised"), HasAdsConsent);
        toggle.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(700f, 110f));
        dialog.AddButton("Save", Localization.Get("Saffrix.Consent.Save"), () => ConsentAnswered(toggle.isOn));
        _dialog = dialog;
        Log.Info("Saffrix: consent settings shown");
    }

    // ----- internals ---------------------------------------------------------------------

    /// <summary>Called by the overlay when it closes: records it and runs the caller's completion action.</summary>
    internal static void OnAdClosed(SaffrixAdOverlay overlay, bool watched)
    {
        if (!ReferenceEquals(overlay, _current))
        {
            return;
        }

        _current = null;
        if (overlay.Format == SaffrixAdFormat.Interstitial)
        {
            _interstitialsShown++;
            _lastInterstitialEnd = Time.realtimeSinceStartup;
            _racesSinceInterstitial = 0;
            var done = _interstitialDone;
            _interstitialDone = null;
            AnalyticsLog.Append("interstitial", static w => w.WriteBoolean("completed", true));
            done?.Invoke();
        }
        else
        {
            var done = _rewardedDone;
            _rewardedDone = null;
            Log.Info(watched ? "Saffrix: rewarded video watched" : "Saffrix: rewarded video closed early");
            AnalyticsLog.Append("rewarded_video", w => w.WriteBoolean("completed", watched));
            done?.Invoke(watched);
        }
    }

    /// <summary>Called by an overlay destroyed without being closed: forgets it without calling anyone back.</summary>
    internal static void OnAdGone(SaffrixAdOverlay overlay)
    {
        if (ReferenceEquals(overlay, _current))
        {
            _current = null;
            _interstitialDone = null;
            _rewardedDone = null;
        }
    }

    private static string DecideCohort()
    {
        var forced = PlayerPrefs.GetString(ForcedCohort_Key, "");
        if (forced.Length > 0)
        {
            Log.Info("Saffrix: cohort forced to " + forced);
            return forced;
        }

        var assigned = PlayerPrefs.GetString(AssignedCohort_Key, "");
        if (assigned.Length > 0)
        {
            return assigned;
        }

        var drawn = DrawCohort(Settings);
        PlayerPrefs.SetString(AssignedCohort_Key, drawn);
        Log.Info("Saffrix: cohort drawn: " + drawn);
        return drawn;
    }

    /// <summary>One cohort by weight: each running A/B test and the control group ("Control").</summary>
    public static string DrawCohort(SaffrixSettings settings)
    {
        var total = MathF.Max(0f, settings.ControlWeight);
        foreach (var test in settings.ABTests)
        {
            total += MathF.Max(0f, test.Weight);
        }

        if (total <= 0f)
        {
            return ControlCohort;
        }

        var r = RandomStreams.Cohorts.Range(0f, total);
        foreach (var test in settings.ABTests)
        {
            var weight = MathF.Max(0f, test.Weight);
            if (weight > 0f && r < weight)
            {
                return test.Name;
            }

            r -= weight;
        }

        return ControlCohort;
    }

    private static void RatingAnswered(bool rated)
    {
        Log.Info(rated ? "Saffrix: the player rated the game" : "Saffrix: the player will rate later");
        AnalyticsLog.Append("rating_prompt", w => w.WriteBoolean("rated", rated));
    }

    private static void ConsentAnswered(bool personalised)
    {
        PlayerPrefs.SetInt(Consent_Key, personalised ? 1 : 0);
        Log.Info("Saffrix: personalised ads " + (personalised ? "allowed" : "refused"));
        AnalyticsLog.Append("consent", w => w.WriteBoolean("personalisedAds", personalised));
    }

    private static void Reset()
    {
        AdsAvailable = true;
        InterstitialSeconds = DefaultInterstitialSeconds;
        RewardedVideoSeconds = DefaultRewardedVideoSeconds;
        AutoCloseAds = false;
        ConsentApplies = true;
        _delayBeforeFirst = 0f;
        _delayBetween = 0f;
        _racesBetween = 0;
        _interstitialsShown = 0;
        _lastInterstitialEnd = 0f;
        _racesSinceInterstitial = 0;
        _current = null;
        _interstitialDone = null;
        _rewardedDone = null;
        _banner = null;
        _crossPromo = null;
        _dialog = null;
        _cohort = null;
        _settings = null;
    }
}
