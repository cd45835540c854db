/// <summary>The two full-screen advertisement formats.</summary>
public enum SaffrixAdFormat
{
    Interstitial,
    RewardedVideo,
}
