using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// A stand-in advertisement: a full-screen overlay that takes every press, counts down in
/// real time and then offers to close. An interstitial can be closed once the countdown is
/// over; a rewarded video can be closed at any moment, and counts as watched only when the
/// countdown was over.
/// </summary>
public sealed class SaffrixAdOverlay : Behaviour
{
    public SaffrixAdFormat Format;
    public float Duration = 3f;
    public Text? Title;
    public Text? Countdown;
    public Image? Progress;
    public Button? CloseButton;

    [NonSerialized] private float _remaining;
    [NonSerialized] private int _shownSeconds = -1;
    [NonSerialized] private bool _finished;
    [NonSerialized] private bool _closed;

    /// <summary>Seconds of the countdown still to run.</summary>
    public float Remaining => MathF.Max(0f, _remaining);

    /// <summary>True once the countdown is over (a rewarded video has been watched).</summary>
    public bool Finished => _finished;

    public bool Closed => _closed;

    /// <summary>Builds the overlay on its own canvas and starts its countdown.</summary>
    public static SaffrixAdOverlay Create(SaffrixAdFormat format, float duration)
    {
        using (BuildScope.Open())
        {
            var rewarded = format == SaffrixAdFormat.RewardedVideo;
            var canvas = PlatformCanvas.Create(rewarded ? "SaffrixRewardedVideo" : "SaffrixInterstitial", PlatformCanvas.OverlayOrder);
            PlatformCanvas.CreateBackdrop(canvas.transform, 0.94f);

            var card = UiBuilder.CreatePanel("Card", canvas.transform, new Color(0.13f, 0.15f, 0.2f));
            card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1100f));

            var badge = UiBuilder.CreateImage("Badge", card.transform, GeneratedSprites.Get(rewarded ? "play" : "ad"), UiBuilder.Accent);
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(220f, 220f));

            var title = UiBuilder.CreateText("Title", card.transform, Localization.Get(rewarded ? "Saffrix.Ad.Rewarded" : "Saffrix.Ad.Interstitial"), 64, UiBuilder.Paper);
            title.fontStyle = FontStyle.Bold;
            title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(820f, 120f));

            var countdown = UiBuilder.CreateText("Countdown", card.transform, "", 140, UiBuilder.Paper);
            countdown.fontStyle = FontStyle.Bold;
            countdown.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(600f, 200f));

            var track = UiBuilder.CreateImage("Track", card.transform, GeneratedSprites.Get("pill"), UiBuilder.Track);
            track.raycastTarget = false;
            track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(700f, 36f));
            var progress = UiBuilder.CreateImage("Progress", track.transform, GeneratedSprites.Get("white"), UiBuilder.Accent);
            progress.raycastTarget = false;
            progress.type = ImageType.Filled;
            progress.fillMethod = FillMethod.Horizontal;
            progress.fillAmount = 0f;
            progress.rectTransform.Stretch();

            var close = UiBuilder.CreateButton("Close", card.transform, Localization.Get("Saffrix.Ad.Close"), UiBuilder.Muted);
            close.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(480f, 140f));

            var overlay = canvas.gameObject.AddComponent<SaffrixAdOverlay>();
            overlay.Format = format;
            overlay.Duration = MathF.Max(0f, duration);
            overlay.Title = title;
            overlay.Countdown = countdown;
            overlay.Progress = progress;
            overlay.CloseButton = close;
            close.onClick.AddListener(overlay.Close);
            return overlay;
        }
    }

    /// <summary>Closes the advertisement; the service then reports how it went.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        Destroy(gameObject);
        Saffrix.OnAdClosed(this, _finished);
    }

    protected override void Awake()
    {
        _remaining = Duration;
        // An interstitial cannot be skipped; a rewarded video can, at the cost of its reward.
        CloseButton?.gameObject.SetActive(Format == SaffrixAdFormat.RewardedVideo);
        ShowCountdown();
        if (_remaining <= 0f)
        {
            Finish();
        }
    }

    protected override void Update()
    {
        if (_finished || _closed)
        {
            return;
        }

        _remaining -= Time.unscaledDeltaTime;
        ShowCountdown();
        if (_remaining <= 0f)
        {
            Finish();
        }
    }

    protected override void OnDestroy()
    {
        // Taken away by something else (a reset, a full unload): the service forgets it, and
        // the caller, gone with everything else, is not called back.
        if (!_closed)
        {
            _closed = true;
            Saffrix.OnAdGone(this);
        }
    }

    private void Finish()
    {
        _finished = true;
        _remaining = 0f;
        ShowCountdown();
        if (Format == SaffrixAdFormat.RewardedVideo && Title is not null)
        {
            Title.text = Localization.Get("Saffrix.Ad.RewardEarned");
        }

        CloseButton?.gameObject.SetActive(true);
        if (Saffrix.AutoCloseAds)
        {
            Close();
        }
    }

    private void ShowCountdown()
    {
        if (Progress is not null)
        {
            Progress.fillAmount = Duration <= 0f ? 1f : 1f - Remaining / Duration;
        }

        // The label changes once a second, so the countdown allocates a string only then.
        var seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == _shownSeconds || Countdown is null)
        {
            return;
        }

        _shownSeconds = seconds;
        Countdown.text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
    }
}
