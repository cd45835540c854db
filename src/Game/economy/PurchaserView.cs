using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>
/// The purchase panel of one handler type: the price with the handler's currency icon, the
/// optional rewarded-video button, or an "all bought" panel once nothing is left to unlock.
/// </summary>
public sealed class PurchaserView : Behaviour
{
    private static Dictionary<Type, PurchaserView> _allViews = new();

    public PurchaseHandler? Handler;
    public Button? CurrencyButton;
    public Image? CurrencyImage;
    public Text? CurrencyText;
    public Button? AdButton;
    public GameObject? PanelButtons;
    public GameObject? PanelAllBought;

    [NonSerialized] private IPurchasableGroup? _activeModel;

    static PurchaserView() => StaticState.Register(static () => _allViews = new Dictionary<Type, PurchaserView>());

    /// <summary>Every registered panel by its handler type; filled once when the shop is built.</summary>
    public static IReadOnlyDictionary<Type, PurchaserView> AllViews => _allViews;

    /// <summary>The group on offer, or null before the first <see cref="Setup"/>.</summary>
    public IPurchasableGroup? ActiveModel => _activeModel;

    /// <summary>Records <paramref name="view"/> for <paramref name="handlerType"/>; the first panel recorded stays.</summary>
    public static void AddView(Type handlerType, PurchaserView view) => _allViews.TryAdd(handlerType, view);

    public static PurchaserView GetView(Type handlerType) =>
        _allViews.TryGetValue(handlerType, out var view)
            ? view
            : throw new KeyNotFoundException("No View at key " + handlerType.Name + " found");

    /// <summary>Offers <paramref name="group"/>, or shows the "all bought" panel when nothing of it is locked.</summary>
    public void Setup(IPurchasableGroup group)
    {
        if (group.AllUnlocked)
        {
            PanelButtons?.SetActive(false);
            PanelAllBought?.SetActive(true);
            return;
        }

        Handler = group.HandlerType is { } type ? ShopManager.Instance.Handlers[type] : null;
        _activeModel = group;
        if (CurrencyText is not null)
        {
            CurrencyText.text = group.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        AdButton?.gameObject.SetActive(group.CanBeUnlockedWithAd);
        if (CurrencyImage is not null)
        {
            CurrencyImage.sprite = Handler?.CurrencySprite;
        }

        PanelButtons?.SetActive(true);
        PanelAllBought?.SetActive(false);
    }

    public void OnClick()
    {
        if (Handler is not null)
        {
            Buy(Handler);
        }
    }

    public void OnAdClick()
    {
        if (ShopManager.Instance.ActiveAdHandler is { } handler)
        {
            Buy(handler);
        }
    }

    /// <summary>Pays for the group on offer with <paramref name="handler"/>; the answer goes to the group, then the panel is set up again.</summary>
    public void Buy(PurchaseHandler handler)
    {
        var model = _activeModel;
        if (model is null)
        {
            return;
        }

        StartCoroutine(handler.BuyAndLockScreen(model.Cost, response =>
        {
            model.CompletePurchase(response);
            Setup(model);
        }));
    }

    // Wired before the first frame, so a builder may fill the fields after adding the panel.
    protected override void Start()
    {
        CurrencyButton?.onClick.AddListener(OnClick);
        AdButton?.onClick.AddListener(OnAdClick);
    }
}
