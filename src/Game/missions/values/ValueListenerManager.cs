using Tarvex.Manager;

/// <summary>Turns the score manager's two change events into one event per kind of value, for labels to follow.</summary>
public sealed class ValueListenerManager : Manager<ValueListenerManager>
{
    [NonSerialized] private Dictionary<ValueToListen, Action<int>?>? _triggerOnChangeDictionary;

    /// <summary>One entry per kind, created on first use without handlers.</summary>
    public Dictionary<ValueToListen, Action<int>?> TriggerOnChangeDictionary
    {
        get
        {
            if (_triggerOnChangeDictionary is null)
            {
                _triggerOnChangeDictionary = new Dictionary<ValueToListen, Action<int>?>();
                foreach (var kind in Enum.GetValues<ValueToListen>())
                {
                    _triggerOnChangeDictionary[kind] = null;
                }
            }

            return _triggerOnChangeDictionary;
        }
    }

    /// <summary>Adds <paramref name="handler"/> to the entry of <paramref name="kind"/>.</summary>
    public void Subscribe(ValueToListen kind, Action<int> handler) => TriggerOnChangeDictionary[kind] += handler;

    public override void Init()
    {
        var scores = ScoreManager.Instance;
        scores.BestScoreChanged += value => Raise(ValueToListen.BestScore, value);
        scores.LastScoreChanged += value => Raise(ValueToListen.LastScore, value);
        base.Init();
    }

    private void Raise(ValueToListen kind, int value) => TriggerOnChangeDictionary[kind]?.Invoke(value);
}
