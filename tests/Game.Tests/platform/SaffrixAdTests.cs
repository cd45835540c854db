/*
 * Checks the built-in advertisements: rewarded videos, interstitials, the banner and the cross
 * promotion. A test asks Saffrix to show one, advances the headless runner through its countdown
 * and closes it by a click, by Close or through AutoCloseAds. Saffrix.CurrentAd is the single slot
 * for a full-screen advertisement, and completion callbacks report how it ended. Availability,
 * display conditions and the current advertisement are static state, so the fixture's reset before
 * each test matters.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class SaffrixAdTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The ways a rewarded video request can end: watched to the end and closed, closed after one
    /// second, or refused because advertisements are off.
    /// </summary>
    public enum VideoPath
    {
        Completed,
        ClosedEarly,
        Unavailable,
    }

    [Theory]
    [InlineData(VideoPath.Completed, true)]
    [InlineData(VideoPath.ClosedEarly, false)]
    [InlineData(VideoPath.Unavailable, false)]
    public void Rewarded_video_reports_whether_it_was_watched(VideoPath path, bool expected)
    {
        Saffrix.AdsAvailable = path != VideoPath.Unavailable;
        var results = new List<bool>();

        Assert.Equal(path != VideoPath.Unavailable, Saffrix.IsRewardedVideoAvailable);
        Saffrix.ShowRewardedVideo(results.Add);

        if (path == VideoPath.Unavailable)
        {
            Assert.Null(Saffrix.CurrentAd);
        }
        else
        {
            var ad = Saffrix.CurrentAd!;
            Assert.Equal(SaffrixAdFormat.RewardedVideo, ad.Format);
            Assert.False(Saffrix.IsRewardedVideoAvailable);
            _f.Runner.RunSeconds(path == VideoPath.Completed ? Saffrix.RewardedVideoSeconds + 0.2f : 1f);
            // Reaching the end of the video reports nothing yet. The result arrives only when the
            // advertisement is closed, and until then the slot stays taken.
            Assert.Empty(results);
            _f.Click(ad.CloseButton!);
            Assert.Null(Saffrix.CurrentAd);
            Assert.True(Saffrix.IsRewardedVideoAvailable);
        }

        // The unavailable case also gets its single false, delivered during the call, so a caller
        // waiting for an answer is never left hanging.
        Assert.Equal(new[] { expected }, results);
        if (path != VideoPath.Unavailable)
        {
            var line = Assert.Single(_f.AnalyticsLines(), l => l.GetProperty("event").GetString() == "rewarded_video");
            Assert.Equal(expected, line.GetProperty("completed").GetBoolean());
        }
    }

    [Fact]
    public void An_advertisement_covers_the_screen_and_takes_every_press()
    {
        var pressed = 0;
        var canvas = UiBuilder.CreateCanvas("Game");
        var button = UiBuilder.CreateButton("Start", canvas.transform, "Start");
        button.onClick.AddListener(() => pressed++);
        _f.Runner.Step();
        // Measured while the button is still uncovered, so the press below lands exactly where the
        // button would have received it.
        var centre = UiAutomation.ScreenCenter(button.gameObject);

        Saffrix.ShowInterstitial();
        _f.Runner.Step();
        var hit = EventSystem.Raycast(centre);
        Assert.NotNull(hit);
        Assert.Equal("SaffrixInterstitial", hit!.transform.root.name);

        Input.SetPointerPosition(centre);
        Input.SetMouseButton(0, true);
        _f.Runner.Step();
        Input.SetMouseButton(0, false);
        _f.Runner.Step();
        Assert.Equal(0, pressed);
    }

    /// <summary>
    /// The close button stays hidden while the countdown runs. Finished turning true does not call
    /// the action, which waits for the click.
    /// </summary>
    [Fact]
    public void An_interstitial_can_only_be_closed_after_its_countdown()
    {
        var done = 0;
        Saffrix.ShowInterstitial(() => done++);
        var ad = Saffrix.CurrentAd!;
        _f.Runner.Step();
        Assert.False(ad.CloseButton!.gameObject.activeInHierarchy);
        Assert.Equal("3", ad.Countdown!.text);

        _f.Runner.RunSeconds(Saffrix.InterstitialSeconds + 0.1f);
        Assert.True(ad.Finished);
        Assert.Equal(0, done);
        _f.Click(ad.CloseButton);

        Assert.Equal(1, done);
        Assert.Null(Saffrix.CurrentAd);
        Assert.Null(UiAutomation.Find("SaffrixInterstitial"));
    }

    /// <summary>
    /// All three conditions are 1, and half a second is too early. IsInterstitialAvailable is true
    /// even so, because it does not include the conditions. A held-back interstitial runs its
    /// action at once so that the game can continue. After 1.1 seconds in total the advertisement
    /// opens, and its action stays pending, so done remains 1.
    /// </summary>
    [Fact]
    public void Interstitial_waits_for_the_time_before_the_first()
    {
        Saffrix.SetInterstitialsConditions(1f, 1f, 1);
        var done = 0;

        _f.Runner.RunSeconds(0.5f);
        Assert.True(Saffrix.IsInterstitialAvailable);
        Assert.False(Saffrix.InterstitialConditionsMet);
        Saffrix.ShowInterstitial(() => done++);
        Assert.Null(Saffrix.CurrentAd);
        Assert.Equal(1, done);

        _f.Runner.RunSeconds(0.6f);
        Saffrix.ShowInterstitial(() => done++);
        Assert.NotNull(Saffrix.CurrentAd);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Both the pause of one second and the one race must be met. The pause counts from the end of
    /// the first advertisement: its countdown alone lasts longer than a second, so counting from
    /// its start would let the 0.5 row through. More races than required, as in the last row, do no
    /// harm.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, false)]
    [InlineData(1.5f, 0, false)]
    [InlineData(1.5f, 1, true)]
    [InlineData(1.5f, 3, true)]
    public void Interstitial_honours_the_time_and_races_between_two(float secondsAfter, int racesAfter, bool shown)
    {
        Saffrix.SetInterstitialsConditions(1f, 1f, 1);
        // Closes the advertisement when its countdown ends, so no click is needed and the slot is
        // free again.
        Saffrix.AutoCloseAds = true;
        _f.Runner.RunSeconds(1.1f);
        Saffrix.ShowInterstitial();
        _f.Runner.RunSeconds(Saffrix.InterstitialSeconds + 0.1f);
        Assert.Null(Saffrix.CurrentAd);

        for (var i = 0; i < racesAfter; i++)
        {
            Saffrix.GameStarted();
            Saffrix.GameFinished(false, 1);
        }

        _f.Runner.RunSeconds(secondsAfter);
        var done = 0;
        Saffrix.ShowInterstitial(() => done++);

        Assert.Equal(shown, Saffrix.CurrentAd is not null);
        Assert.Equal(shown ? 0 : 1, done);
    }

    [Fact]
    public void Ignoring_the_conditions_shows_an_interstitial_at_once()
    {
        Saffrix.SetInterstitialsConditions(60f, 60f, 5);
        Saffrix.ShowInterstitial(null, ignoreConditions: true);
        Assert.NotNull(Saffrix.CurrentAd);
    }

    /// <summary>
    /// Ignoring the conditions does not override the main switch: nothing is shown, yet the action
    /// still runs once.
    /// </summary>
    [Fact]
    public void Without_ads_nothing_is_ever_available_or_shown()
    {
        Saffrix.AdsAvailable = false;
        var done = 0;

        Assert.False(Saffrix.IsInterstitialAvailable);
        Assert.False(Saffrix.IsRewardedVideoAvailable);
        Saffrix.ShowInterstitial(() => done++, ignoreConditions: true);
        Saffrix.ShowBanner();
        Saffrix.ShowCrossPromo();
        _f.Runner.Step();

        Assert.Equal(1, done);
        Assert.Null(Saffrix.CurrentAd);
        Assert.False(Saffrix.IsBannerShown);
        Assert.False(Saffrix.IsCrossPromoShown);
    }

    /// <summary>
    /// The second request is neither queued nor swapped in. Its callback gets false immediately,
    /// and the first advertisement stays.
    /// </summary>
    [Fact]
    public void Only_one_advertisement_shows_at_a_time()
    {
        Saffrix.ShowRewardedVideo(_ => { });
        var first = Saffrix.CurrentAd;
        var second = new List<bool>();
        Saffrix.ShowRewardedVideo(second.Add);

        Assert.Same(first, Saffrix.CurrentAd);
        Assert.Equal(new[] { false }, second);
    }

    /// <summary>
    /// The slot must be freed before the completion action runs. Otherwise the video requested
    /// inside it would be refused as a second advertisement and report false.
    /// </summary>
    [Fact]
    public void Completion_actions_may_show_the_next_advertisement()
    {
        Saffrix.AutoCloseAds = true;
        var watched = new List<bool>();
        Saffrix.ShowInterstitial(() => Saffrix.ShowRewardedVideo(watched.Add), ignoreConditions: true);

        _f.Runner.RunSeconds(Saffrix.InterstitialSeconds + 0.1f);
        Assert.Equal(SaffrixAdFormat.RewardedVideo, Saffrix.CurrentAd!.Format);
        _f.Runner.RunSeconds(Saffrix.RewardedVideoSeconds + 0.1f);

        Assert.Equal(new[] { true }, watched);
        Assert.Null(Saffrix.CurrentAd);
    }

    /// <summary>
    /// At a time scale of 0.1, a countdown on scaled time would be only about a tenth done by now,
    /// so a slowed or paused game would hold the player in the advertisement.
    /// </summary>
    [Fact]
    public void An_advertisement_counts_down_in_real_time()
    {
        Time.timeScale = 0.1f;
        Saffrix.ShowRewardedVideo(null);
        _f.Runner.RunSeconds(Saffrix.RewardedVideoSeconds + 0.1f);
        Assert.True(Saffrix.CurrentAd!.Finished);
    }

    /// <summary>
    /// The advertisement has to outlive the scene that opened it, or its callback would be lost.
    /// Close is called before the video has ended, so the result is false.
    /// </summary>
    [Fact]
    public void An_advertisement_survives_a_scene_load_and_still_reports()
    {
        SceneManager.Register("empty-for-ads", static () => new GameObject("Floor"));
        var results = new List<bool>();
        Saffrix.ShowRewardedVideo(results.Add);
        var ad = Saffrix.CurrentAd!;

        SceneManager.LoadSceneNow("empty-for-ads");
        Assert.Same(ad, Saffrix.CurrentAd);
        ad.Close();

        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// Destroying the object bypasses closing, so no result is reported. The slot must still be
    /// released, or later requests would be refused for as long as the game runs.
    /// </summary>
    [Fact]
    public void An_advertisement_taken_away_without_closing_calls_nobody_back_and_frees_the_slot()
    {
        var results = new List<bool>();
        Saffrix.ShowRewardedVideo(results.Add);

        Object.DestroyImmediate(Saffrix.CurrentAd!.gameObject);

        Assert.Empty(results);
        Assert.Null(Saffrix.CurrentAd);
        Assert.True(Saffrix.IsRewardedVideoAvailable);
    }

    [Fact]
    public void The_banner_is_a_strip_that_lets_presses_through_and_the_cross_promotion_draws_nothing()
    {
        Saffrix.ShowBanner();
        Saffrix.ShowCrossPromo();
        _f.Runner.Step();

        Assert.True(Saffrix.IsBannerShown);
        Assert.True(Saffrix.IsCrossPromoShown);
        var banner = Saffrix.Banner!.transform.Find("Strip")!.gameObject;
        Assert.True(UiAutomation.IsShown(banner));
        // The strip is visible, but a raycast at its centre finds nothing, so presses there reach
        // whatever lies below.
        Assert.Null(EventSystem.Raycast(UiAutomation.ScreenCenter(banner)));

        // No other games to promote: no "More games" button that would do nothing.
        Assert.Empty(Saffrix.CrossPromo!.GetComponentsInChildren<Graphic>(true));
        Assert.True(UiAutomation.ScreenCenter(banner).Y > Screen.height * 0.9f);

        Saffrix.HideCrossPromo();
        Saffrix.HideBanner();
        Assert.False(Saffrix.IsBannerShown);
        Assert.False(Saffrix.IsCrossPromoShown);
        // Showing it again after hiding must leave exactly one root object, not a second one
        // beside a hidden first.
        Saffrix.ShowCrossPromo();
        Assert.True(Saffrix.IsCrossPromoShown);
        Assert.Single(SceneManager.GetRootGameObjects(), g => g.name == "SaffrixCrossPromo");
    }
}
