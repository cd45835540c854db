/// <summary>Why a garage purchase changed nothing, so the garage screen can tell the player.</summary>
public enum GaragePurchaseFailure
{
    NotEnoughMoney,
    VideoNotWatched,
    VideoUnavailable,
    SaveFailed,
}
