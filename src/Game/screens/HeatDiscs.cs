using SmashHeat.Engine.UI;

/// <summary>
/// Keeps the heat discs true to the level: a single-heat or bonus level shows one disc
/// (numbered 1, centred with the trophy) and no stage arrow; a two-heat level shows both
/// discs joined by the arrow.
/// </summary>
public sealed class HeatDiscs : Behaviour
{
    /// <summary>How far the row moves left when the first disc and the arrow are gone, so disc and trophy stay centred.</summary>
    public const float SingleHeatShift = -180f;

    public RectTransform? _row;
    public GameObject? _firstDisc;
    public GameObject? _stageArrow;
    public GameObject? _firstHalo;
    public Text? _secondNumber;

    [NonSerialized] private int _shown = -1;

    protected override void LateUpdate()
    {
        var director = LevelManager.Instance;
        if (director is null || _row is null)
        {
            return;
        }

        var single = director._oneRoundMode || director.IsBonusLevel();
        _firstDisc?.SetActive(!single);
        _stageArrow?.SetActive(!single);
        if (single)
        {
            _firstHalo?.SetActive(false);
        }

        var state = single ? 1 : 0;
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        var at = _row.anchoredPosition;
        _row.anchoredPosition = new Vector2(single ? SingleHeatShift : 0f, at.Y);
        if (_secondNumber is not null)
        {
            _secondNumber.text = single ? "1" : "2";
        }
    }
}
