/// <summary>
/// Counts the player's crashes for the advertising cohort that shows an interstitial after
/// every fifth crash. The count lives for one run of the game and is not stored.
/// </summary>
public static class SmashCounter
{
    public const string SmashLog = "smash fs";
    public const string FSAfterSmashLog = "fs after smash";

    /// <summary>Crashes beyond this many bring the interstitial.</summary>
    public const int SmashesBeforeInterstitial = 4;

    private static readonly Action ResetAction = ResetSmashCount;

    private static int _smashCount;

    static SmashCounter() => StaticState.Register(static () => _smashCount = 0);

    public static int SmashCount => _smashCount;

    /// <summary>One more crash of the player's car; from the fifth on, an interstitial whose end starts the count again.</summary>
    public static void PlayerSmashedCountPlus()
    {
        _smashCount++;
        Log.Info(SmashLog);
        if (_smashCount > SmashesBeforeInterstitial && Saffrix.IsInterstitialAvailable)
        {
            Saffrix.ShowInterstitial(ResetAction);
            Log.Info(FSAfterSmashLog);
        }
    }

    public static void ResetSmashCount() => _smashCount = 0;
}
