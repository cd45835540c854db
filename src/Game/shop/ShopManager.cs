using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Shop;

/// <summary>
/// The shop's manager. Once money and the screens are ready it makes one purchase handler
/// per listed handler class and keeps the rewarded-video one as <see cref="ActiveAdHandler"/>,
/// which the garage and the casual upgrades pay through. It counts as initialized before its
/// handlers exist.
/// </summary>
public sealed class ShopManager : Manager<ShopManager>
{
    /// <summary>The handler classes to make, in panel order; an entry naming the abstract base is skipped.</summary>
    public List<SerializableType> PurchaseHandlerTypes = new();

    [NonSerialized] private Dictionary<Type, PurchaseHandler> _handlers = new();
    [NonSerialized] private PurchaserMap? _purchaserMap;

    /// <summary>The handler of every listed type; empty until the currencies and the screens are ready.</summary>
    public IReadOnlyDictionary<Type, PurchaseHandler> Handlers => _handlers;

    /// <summary>The rewarded-video handler of <see cref="Handlers"/>.</summary>
    public PurchaseHandler? ActiveAdHandler { get; private set; }

    /// <summary>The purchase-panel map on the manager's own object, found on first use.</summary>
    public PurchaserMap? PurchaserMap => _purchaserMap ??= GetComponent<PurchaserMap>();

    /// <summary>The handler classes a shop sells with when the scene lists none.</summary>
    public static IEnumerable<Type> DefaultHandlerTypes => new[] { typeof(CoinHandler), typeof(BonusHandler), typeof(AdHandler) };

    public override void Init()
    {
        CurrencyManager.ExecuteAfterInitialization(() => GuiManager.ExecuteAfterInitialization(ProcessHandlers));
        base.Init();
    }

    /// <summary>Makes a fresh handler of every listed handler class and attaches the rewarded-video one.</summary>
    public void ProcessHandlers()
    {
        _handlers = new Dictionary<Type, PurchaseHandler>();
        Log.Info("Total handlers in ShopManager: " + PurchaseHandlerTypes.Count);
        foreach (var entry in PurchaseHandlerTypes)
        {
            Log.Info("Handler [" + (entry?.type?.Name ?? "null") + "]");
        }

        foreach (var entry in PurchaseHandlerTypes)
        {
            var type = entry?.type;
            if (type is null || type == typeof(PurchaseHandler))
            {
                continue;
            }

            _handlers.Add(type, CreateHandler(type));
            Log.Info("Creating purchaser of type(" + type.Name + ")");
        }

        AttachAdHandler();
    }

    public void AttachAdHandler() =>
        ActiveAdHandler = _handlers.TryGetValue(typeof(AdHandler), out var handler)
            ? handler
            : throw new KeyNotFoundException("The shop lists no " + nameof(AdHandler) + "; rewarded-video purchases have no handler.");

    protected override void Awake()
    {
        if (PurchaseHandlerTypes.Count == 0)
        {
            foreach (var type in DefaultHandlerTypes)
            {
                PurchaseHandlerTypes.Add(new SerializableType(type));
            }
        }
    }

    // Only concrete handler classes with a public parameterless constructor are made; stored data names nothing else.
    private static PurchaseHandler CreateHandler(Type type)
    {
        if (!typeof(PurchaseHandler).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException("\"" + type.FullName + "\" is not a purchase handler class.");
        }

        return (PurchaseHandler)Activator.CreateInstance(type)!;
    }
}
