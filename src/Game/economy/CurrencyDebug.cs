using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Currency;

/// <summary>A debug widget: pick a currency in the drop-down, press the button, get 9999 of it.</summary>
public sealed class CurrencyDebug : Behaviour
{
    public const int Grant = 9999;

    public Dropdown? Dropdown;
    public Button? Button;

    [NonSerialized] private CurrencyItem? _chosen;

    /// <summary>The currency the button grants.</summary>
    public CurrencyItem? Chosen => _chosen;

    /// <summary>Makes <paramref name="index"/>'s option the chosen currency.</summary>
    /// <exception cref="InvalidOperationException">"Currency not found": no currency has that option's name.</exception>
    public void OnChange(int index)
    {
        var name = Dropdown!.options[index].text;
        foreach (var element in CurrencyManager.Instance.Elements)
        {
            if (element.Name == name)
            {
                _chosen = element;
                return;
            }
        }

        throw new InvalidOperationException("Currency not found");
    }

    public void OnClick()
    {
        if (_chosen is not null)
        {
            _chosen.Add(Grant);
        }
    }

    protected override void Awake() => CurrencyManager.ExecuteAfterInitialization(SetUp);

    private void SetUp()
    {
        _chosen = CurrencyManager.Instance.Elements[0];
        if (Dropdown is not null)
        {
            Dropdown.ClearOptions();
            Dropdown.AddOptions(CurrencyManager.CurrencyNames);
            Dropdown.onValueChanged.AddListener(OnChange);
        }

        Button?.onClick.AddListener(OnClick);
    }
}
