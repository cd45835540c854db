using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// A label that follows one score value: prefix, the value, suffix. It also shows the value
/// the score keeper already holds when it first appears, so a label on a screen that opens
/// late does not keep its placeholder.
/// </summary>
public sealed class ValueListener : Behaviour
{
    public ValueToListen ValueToListen;
    public string TextBeforeValue = "";
    public string TextAfterValue = "";

    [NonSerialized] private Text? _text;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        ValueListenerManager.Instance.Subscribe(ValueToListen, Show);
        if (ScoreManager.Initialized)
        {
            Show(ValueToListen == ValueToListen.BestScore ? ScoreManager.Instance.BestScore : ScoreManager.Instance.LastScore);
        }
    }

    private void Show(int value)
    {
        if (_text is not null)
        {
            _text.text = TextBeforeValue + value.ToString(CultureInfo.InvariantCulture) + TextAfterValue;
        }
    }
}
