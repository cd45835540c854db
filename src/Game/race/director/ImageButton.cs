using SmashHeat.Engine.UI;

/// <summary>
/// The start control, on a user-interface image: a touch starts the countdown. The boost
/// variant first plays a rewarded video; a watched video also sends the car ahead by the
/// boost teleport, a skipped one still starts the race.
/// </summary>
public sealed class ImageButton : Behaviour, IPointerDownHandler
{
    public bool _boostButton;

    public bool BoostButton => _boostButton;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_boostButton)
        {
            StartGameLogic(false);
            return;
        }

        if (Saffrix.IsRewardedVideoAvailable)
        {
            Saffrix.ShowRewardedVideo(StartGameLogic);
        }
    }

    public void StartGameLogic(bool bonusEnabled)
    {
        var director = LevelManager.Instance;
        if (director is null)
        {
            return;
        }

        if (bonusEnabled)
        {
            Log.Info("SPAWNED");
            if (director.CurrentLevel is not null && director.CurrentLevel.CheckpointForTeleport is not null)
            {
                director.NeedToBlink = true;
            }
        }

        director.SetCountdown();
        VibroManager.Instance?.Vibrate(0);
    }
}
