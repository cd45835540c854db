using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The coins paid out between heats: the heat's money counts up from zero while the coins
/// are on the screen, and a ring of coins spins around the big one.
/// </summary>
public sealed class CoinsDisplay : Behaviour
{
    /// <summary>Seconds the amount takes to count up.</summary>
    public const float CountSeconds = 0.8f;

    public Text? Amount;
    public Transform? Spinner;

    [NonSerialized] private int _target;
    [NonSerialized] private int _shown = -1;
    [NonSerialized] private float _elapsed;

    protected override void OnEnable()
    {
        var director = LevelManager.Instance;
        _target = director is null ? 0 : director.TotalMoney + (int)director.BonusMoney;
        _elapsed = 0f;
        _shown = -1;
        Show(0);
    }

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        var t = Mathf.Clamp01(_elapsed / CountSeconds);
        Show((int)MathF.Round(_target * t * (2f - t)));
        if (Spinner is not null)
        {
            Spinner.localRotation = Quaternion.Euler(0f, 0f, -_elapsed * 90f);
        }
    }

    private void Show(int value)
    {
        if (value == _shown || Amount is null)
        {
            return;
        }

        // Runs for a second or two between heats, not in the race.
        _shown = value;
        Amount.text = "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
