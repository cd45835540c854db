using System.Globalization;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Currency;

/// <summary>Shows one currency's icon and amount, and follows its changes.</summary>
public sealed class CurrencyPanel : Behaviour
{
    /// <summary>Position of the shown currency in the manager's list (not its id).</summary>
    public int CurrencyId;
    public Image? Icon;
    public Text? Text;
    public bool UseBigIcon;
    public bool IconFromManager = true;

    public CurrencyItem Currency => CurrencyManager.Instance.Elements[CurrencyId];

    /// <summary>Builds a panel (icon on the left, amount on its right) for the currency at <paramref name="currencyId"/>.</summary>
    public static CurrencyPanel Create(Transform parent, int currencyId, bool useBigIcon = false, int fontSize = 56)
    {
        using (BuildScope.Open())
        {
            var root = UiBuilder.CreateRect("CurrencyPanel", parent, stretch: false);
            root.sizeDelta = new Vector2(360f, 110f);
            var icon = UiBuilder.CreateImage("Icon", root.transform);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            var text = UiBuilder.CreateText("Amount", root.transform, "0", fontSize, UiBuilder.Paper, TextAnchor.MiddleLeft);
            text.fontStyle = FontStyle.Bold;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.rectTransform.Stretch(120f, 0f, 0f, 0f);
            var panel = root.gameObject.AddComponent<CurrencyPanel>();
            panel.CurrencyId = currencyId;
            panel.Icon = icon;
            panel.Text = text;
            panel.UseBigIcon = useBigIcon;
            return panel;
        }
    }

    /// <summary>Shows the currency now and follows it from here on.</summary>
    public void Init()
    {
        var currency = Currency;
        if (IconFromManager && Icon is not null)
        {
            Icon.sprite = UseBigIcon ? currency.BigIcon : currency.SmallIcon;
        }

        Show(currency.Value);
        CurrencyManager.CurrencyChanged += OnCurrencyChanged;
    }

    protected override void Start() => CurrencyManager.ExecuteAfterInitialization(Init);

    // The event outlives scenes; a panel of an unloaded scene stops listening.
    protected override void OnDestroy() => CurrencyManager.CurrencyChanged -= OnCurrencyChanged;

    private void OnCurrencyChanged(CurrencyItem currency, int value, int delta)
    {
        if (ReferenceEquals(currency, Currency))
        {
            Show(value);
        }
    }

    private void Show(int value)
    {
        if (Text is not null)
        {
            Text.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
