using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace Tarvex.Ombrel;

/// <summary>Grants a large amount of the currency chosen in the drop-down.</summary>
public sealed class CurrencyOption : TestingOption
{
    public const int Grant = 999999;

    public Dropdown? CurrencyDropdown;
    public Button? AddMoneyButton;

    [NonSerialized] private Dictionary<string, int> _nameToIndex = new();
    [NonSerialized] private int _chosenIndex;

    public override void Initialize()
    {
        var names = CurrencyManager.CurrencyNames;
        for (var i = 0; i < names.Length; i++)
        {
            // Two currencies of one name are a fault of the content: the map cannot be built.
            _nameToIndex.Add(names[i], i);
        }

        if (CurrencyDropdown is not null)
        {
            CurrencyDropdown.ClearOptions();
            CurrencyDropdown.AddOptions(names);
            CurrencyDropdown.onValueChanged.AddListener(i => _chosenIndex = i);
        }
    }

    /// <summary>The chosen currency gets <see cref="Grant"/> more, through the currency's own saturating addition.</summary>
    public void OnClick()
    {
        if (CurrencyDropdown is null || (uint)_chosenIndex >= (uint)CurrencyDropdown.options.Count)
        {
            return;
        }

        var name = CurrencyDropdown.options[_chosenIndex].text;
        CurrencyManager.Instance.Elements[_nameToIndex[name]].Add(Grant);
        Log.Info($"Testing panel: {Grant} {name} granted");
    }
}
