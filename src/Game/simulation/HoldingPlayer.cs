/// <summary>
/// Holds the whole way: every crossing is taken at full speed, whatever is in it. One thing a
/// person holding on would still do: after the third crash of a heat it waits a moment once
/// back on the road, so a crossing whose rhythm matches the respawn's cannot keep it forever.
/// </summary>
public sealed class HoldingPlayer : SimulatedPlayer
{
    /// <summary>Crashes in one heat after which each comeback starts with a pause.</summary>
    public const int CrashesBeforePausing = 3;

    /// <summary>Seconds of game time the pause lasts.</summary>
    public const float PauseSeconds = 1.2f;

    private bool _wasOut;
    private int _crashes;
    private float _pauseUntil = -1f;

    public override string Name => HoldName;

    public override bool Hold(LevelManager director)
    {
        var car = director.PlayerCar;
        if (car is null || !car)
        {
            return true;
        }

        if (director.PlayerSmash is { } smash && smash.CurrentDistance < 1f && car.activeSelf)
        {
            // A new heat (or the start line again): the count starts over.
            _crashes = 0;
        }

        var isOut = !car.activeSelf;
        if (isOut && !_wasOut)
        {
            _crashes++;
        }
        else if (!isOut && _wasOut && _crashes >= CrashesBeforePausing)
        {
            _pauseUntil = Time.time + PauseSeconds;
        }

        _wasOut = isOut;
        return Time.time >= _pauseUntil;
    }
}
