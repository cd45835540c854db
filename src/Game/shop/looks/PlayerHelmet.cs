using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

/// <summary>
/// The player's marker on the race's progress bar wears the helmet chosen in the shop: the
/// helmet picture over the marker in place of its plain visor. Follows the choice.
/// </summary>
public sealed class PlayerHelmet : Behaviour
{
    public const string HelmetName = "Helmet";

    /// <summary>The marker's own visor, hidden while a helmet is worn.</summary>
    public GameObject? Visor;

    [NonSerialized] private Image? _helmet;

    /// <summary>The helmet picture shown, or null.</summary>
    public Sprite? Worn => _helmet is not null && _helmet.gameObject.activeSelf ? _helmet.sprite : null;

    public void Apply()
    {
        var chosen = ShopManager.SelectedOf(ShopCategoryType.Helmet)?.Icon;
        if (_helmet is null)
        {
            _helmet = UiBuilder.CreateImage(HelmetName, transform, null, Color.white);
            _helmet.raycastTarget = false;
            _helmet.preserveAspect = true;
            _helmet.rectTransform.Stretch(-14f, -14f, -14f, -14f);
        }

        _helmet.sprite = chosen;
        _helmet.gameObject.SetActive(chosen is not null);
        Visor?.SetActive(chosen is null);
    }

    protected override void Start()
    {
        ShopManager.SelectionChanged += OnSelectionChanged;
        ShopManager.ExecuteAfterInitialization(Apply);
    }

    protected override void OnDestroy() => ShopManager.SelectionChanged -= OnSelectionChanged;

    private void OnSelectionChanged(ItemCategoryModel category)
    {
        if (!IsDestroyed)
        {
            Apply();
        }
    }
}
