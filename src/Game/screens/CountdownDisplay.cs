using SmashHeat.Engine.UI;

/// <summary>
/// The big "3, 2, 1, GO!" of a heat's countdown, read from the race director's countdown
/// timer; each number pops in as it appears, and "GO!" shows in the last moment before zero.
/// </summary>
public sealed class CountdownDisplay : Behaviour
{
    public const string GoText = "GO!";

    private static readonly string[] Numbers = { GoText, "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public Text? Number;

    [NonSerialized] private int _shown = -1;
    [NonSerialized] private float _popTime;

    protected override void OnEnable()
    {
        _shown = -1;
    }

    protected override void Update()
    {
        if (Number is null)
        {
            return;
        }

        var director = LevelManager.Instance;
        var remaining = director is null ? 0f : director.CountdownTimer;
        var delay = director is null ? 3f : director.CountDownDelay;

        // The last quarter second before zero already says go, as arcade starts do.
        var value = remaining <= 0f ? 0 : Math.Clamp((int)MathF.Ceiling(remaining * 3f / MathF.Max(delay, 0.01f) - 0.25f), 0, Numbers.Length - 1);
        if (value != _shown)
        {
            _shown = value;
            Number.text = Numbers[value];
            Number.color = value == 0 ? ScreenStyle.Go : ScreenStyle.Paper;
            _popTime = 0f;
        }

        _popTime += Time.unscaledDeltaTime;
        var t = Mathf.Clamp01(_popTime / 0.25f);
        var scale = 1.6f - 0.6f * t * (2f - t);
        Number.transform.localScale = new Vector3(scale, scale, 1f);
    }
}
