/// <summary>
/// The advertisements the result screen offers (an interstitial before continuing, a rewarded
/// video that multiplies the money or skips a lost level) and the privacy consent controls.
/// </summary>
public sealed class ResultAds
{
    private readonly LevelManager _d;
    private Action? _nextRoundAction;
    private Action<bool>? _skipLevelAction;
    private Action<bool>? _nextRoundMultipliedAction;

    public ResultAds(LevelManager director) => _d = director;

    /// <summary>The consent rules were checked: true where they apply.</summary>
    public event Action<bool>? ConsentChecked;

    /// <summary>The continue control: an interstitial first when one is available.</summary>
    public void ProcessAds()
    {
        if (Saffrix.IsInterstitialAvailable)
        {
            Saffrix.ShowInterstitial(_nextRoundAction ??= _d.NextRound);
            Log.Info(LevelManager.FSShowLog);
        }
        else
        {
            _d.NextRound();
            Log.Info(LevelManager.NoFSLog);
        }
    }

    /// <summary>The reward control: a rewarded video that multiplies the money, or after a lost heat skips the level.</summary>
    public void ProcessRewardedAds()
    {
        Log.Info(LevelManager.TryRewardedLog);
        if (!Saffrix.IsRewardedVideoAvailable)
        {
            return;
        }

        Log.Info(LevelManager.RewardedAvailableLog);
        Saffrix.ShowRewardedVideo(_d._justFailed ? _skipLevelAction ??= SkipLevel : _nextRoundMultipliedAction ??= NextRoundMultiplied);
    }

    /// <summary>After a rewarded video: the money times the multiplier when it was watched, then on.</summary>
    public void NextRoundMultiplied(bool enabled)
    {
        if (enabled)
        {
            _d.Results.MultiplyMoney();
        }

        _d.NextRound();
    }

    /// <summary>After a lost heat's video, watched or not: counted as won.</summary>
    public void SkipLevel(bool dummyFlag)
    {
        _d._playerVictory = true;
        _d.NextRound();
    }

    /// <summary>An interstitial without anything after it; bound to a control.</summary>
    public void ShowFS() => Saffrix.ShowInterstitial();

    /// <summary>The consent button shows only where the consent rules apply.</summary>
    public void CheckGDPR() => ConsentChecked?.Invoke(Saffrix.IsConsentApplicable());

    public void ShowGDPR() => Saffrix.ShowConsentSettings();
}
