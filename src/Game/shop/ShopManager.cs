using System.Diagnostics.CodeAnalysis;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Shop;

/// <summary>
/// The shop's manager. It owns the catalogue and, once money and the screens are ready, makes
/// one purchase handler per listed handler class (the rewarded-video one also serves the
/// garage and the casual upgrades as <see cref="ActiveAdHandler"/>) and, when the scene has
/// a shop screen, builds it: one pager per category, one tab per category and the purchase
/// panel that follows the centred group. It counts as initialized before its handlers exist.
/// </summary>
public sealed class ShopManager : Manager<ShopManager>
{
    public bool ShowViewTemplates;
    public bool ShowCategories;
    public List<bool> ShowCategoryFoldouts = new();
    public List<bool> ShowGroupFoldouts = new();

    public Prefab? CategoryViewTemplate;
    public Prefab? GroupViewTemplate;
    public Prefab? ItemViewTemplate;
    public Prefab? ItemViewFillerTemplate;
    public Prefab? CategoryTabButtonTemplate;

    public List<SerializableType> ShopDataTypes = new();

    /// <summary>The handler classes to make, in panel order; an entry naming the abstract base is skipped.</summary>
    public List<SerializableType> PurchaseHandlerTypes = new();

    /// <summary>The authored catalogue; the content's when the scene gives none.</summary>
    public ItemCategoryModelList Categories = new();

    [NonSerialized] private Dictionary<Type, PurchaseHandler> _handlers = new();
    [NonSerialized] private PurchaserMap? _purchaserMap;
    [NonSerialized] private ShopGUI? _shopGui;

    /// <summary>Raised when any item tile is clicked: (category, group, item).</summary>
    public event Action<ItemCategoryModel, ItemGroupModel, ItemModel>? ItemClicked;

    /// <summary>Raised after a category's selected item changed.</summary>
    public static event Action<ItemCategoryModel>? SelectionChanged;

    static ShopManager() => StaticState.Register(static () => SelectionChanged = null);

    /// <summary>The handler of every listed type; empty until the currencies and the screens are ready.</summary>
    public IReadOnlyDictionary<Type, PurchaseHandler> Handlers => _handlers;

    /// <summary>The rewarded-video handler of <see cref="Handlers"/>.</summary>
    public PurchaseHandler? ActiveAdHandler { get; private set; }

    /// <summary>The purchase-panel map on the manager's own object, found on first use.</summary>
    public PurchaserMap? PurchaserMap => _purchaserMap ??= GetComponent<PurchaserMap>();

    /// <summary>The shop screen, once built.</summary>
    public ShopGUI? ShopGui => _shopGui;

    /// <summary>The handler classes a shop sells with when the scene lists none.</summary>
    public static IEnumerable<Type> DefaultHandlerTypes => new[] { typeof(CoinHandler), typeof(BonusHandler), typeof(AdHandler) };

    /// <summary>True while a payment or a random unlock runs.</summary>
    public bool IsBusy
    {
        get
        {
            foreach (var handler in _handlers.Values)
            {
                if (handler.IsPaying)
                {
                    return true;
                }
            }

            foreach (var category in Categories)
            {
                foreach (var group in category.Items)
                {
                    if (group.Controller is { Unlocking: true })
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    public static bool IsItemUnlocked(ItemModel item) => item.Unlocked;

    /// <summary>The unlocked item chosen in the first category of <paramref name="type"/>, or null.</summary>
    public static ItemModel? SelectedOf(ShopCategoryType type)
    {
        if (!Initialized)
        {
            return null;
        }

        foreach (var category in Instance.Categories)
        {
            if (category.Type == type)
            {
                return category.SelectedItem;
            }
        }

        return null;
    }

    public override void Init()
    {
        CurrencyManager.ExecuteAfterInitialization(() => GuiManager.ExecuteAfterInitialization(() =>
        {
            ProcessHandlers();
            if (HasShopScreen())
            {
                CreateUi();
            }
        }));
        base.Init();
    }

    /// <summary>
    /// Makes a fresh handler of every listed handler class, attaches the rewarded-video one
    /// and, with a shop screen, puts each handler's purchase panel under it.
    /// </summary>
    public void ProcessHandlers()
    {
        _shopGui = HasShopScreen() ? ShopGUI.Get() : null;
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
            if (_shopGui is not null && PurchaserMap is { } map)
            {
                var panel = map.GetTemplate(type).Build(_shopGui.PurchaserSpawner);
                var view = panel.GetComponent<PurchaserView>() ?? panel.GetComponentInChildren<PurchaserView>(true)
                    ?? throw new InvalidOperationException("The purchase panel of " + type.Name + " has no PurchaserView.");
                PurchaserView.AddView(type, view);
            }
        }

        AttachAdHandler();
    }

    public void AttachAdHandler() =>
        ActiveAdHandler = _handlers.TryGetValue(typeof(AdHandler), out var handler)
            ? handler
            : throw new KeyNotFoundException("The shop lists no " + nameof(AdHandler) + "; rewarded-video purchases have no handler.");

    /// <summary>Builds every category's view and tab, shows the first category with its centred group on offer, and hides the screen.</summary>
    public void CreateUi()
    {
        var gui = _shopGui ?? throw new InvalidOperationException("The shop screen must be fetched (ProcessHandlers) before its views are built.");
        foreach (var category in Categories)
        {
            Log.Info("Create MVC [" + category.Name + "]");
            category.CreateController(gui.CategorySpawner);
            var controller = category.Controller!;
            var view = controller.View!;
            view.gameObject.name = category.Name;
            view.gameObject.SetActive(false);
            CreateTab(view, category.Name);
            controller.ItemClicked += OnAnyItemClicked;
            view.ScrollSnap?.onPageCentered.AddListener(OnPageCentered);
        }

        if (Categories.Count > 0 && Categories[0].Controller?.View is { } first)
        {
            first.gameObject.SetActive(true);
            RaiseCentred(first);
        }

        gui.Close();
    }

    /// <summary>A tab button for <paramref name="categoryView"/>: a click offers that category's centred group, then shows it alone.</summary>
    public void CreateTab(ItemCategoryView categoryView, string name)
    {
        var template = CategoryTabButtonTemplate ?? throw new InvalidOperationException("The shop has no tab button template.");
        var built = template.Build();
        var button = built.GetComponentInChildren<SmashHeat.Engine.UI.Button>(true)
            ?? throw new InvalidOperationException("The tab button template has no button.");
        var label = button.GetComponentInChildren<SmashHeat.Engine.UI.Text>(true);
        if (label is not null)
        {
            label.text = ShopTexts.Name(name);
        }

        var holder = button.transform.parent ?? button.transform;
        holder.gameObject.name = name;
        var spawner = ShopGUI.Get().CategoryTabSpawner;
        holder.SetParent(spawner, false);
        if (!ReferenceEquals(holder.gameObject, built))
        {
            Destroy(built);
        }

        if (spawner?.GetComponent<ShopTabPanel>() is { } tabs && holder.GetComponentInChildren<ShopTabPanelElement>(true) is { } tab)
        {
            tabs.AddTab(tab);
            if (tabs.Tabs.Count == 1)
            {
                tabs.OnClick(tab);
            }
        }

        button.onClick.AddListener(() =>
        {
            foreach (var category in Categories)
            {
                if (category.Controller?.View is { } view && ReferenceEquals(view, categoryView))
                {
                    RaiseCentred(view);
                }
            }

            foreach (var category in Categories)
            {
                if (category.Controller?.View is { } view)
                {
                    view.gameObject.SetActive(ReferenceEquals(view, categoryView));
                }
            }
        });
    }

    /// <summary>Shows exactly one purchase panel: the one of <paramref name="group"/>'s handler, set up for it.</summary>
    public void OnItemGroupChanged(ItemGroupModel group)
    {
        foreach (var entry in PurchaseHandlerTypes)
        {
            var type = entry?.type;
            if (type is null || type == typeof(PurchaseHandler))
            {
                continue;
            }

            var panel = PurchaserView.GetView(type);
            if (type == group.HandlerType)
            {
                panel.Setup(group);
                panel.gameObject.SetActive(true);
            }
            else
            {
                panel.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>A tile was clicked: an unlocked item becomes its category's one selected item; the click is passed on.</summary>
    public void OnAnyItemClicked(ItemCategoryModel category, ItemGroupModel group, ItemModel item)
    {
        if (category.Select(item))
        {
            SelectionChanged?.Invoke(category);
        }

        ItemClicked?.Invoke(category, group, item);
    }

    /// <summary>Unlocks the first item, in catalogue order, whose id is <paramref name="id"/>.</summary>
    public void OpenSkinWithId(int id)
    {
        foreach (var category in Categories)
        {
            foreach (var group in category.Items)
            {
                foreach (var item in group.Items)
                {
                    if (item.Id == id)
                    {
                        item.Unlocked = true;
                        return;
                    }
                }
            }
        }

        Log.Error("No shop element with ID[" + id + "] found");
    }

    protected override void Awake()
    {
        if (PurchaseHandlerTypes.Count == 0)
        {
            foreach (var type in DefaultHandlerTypes)
            {
                PurchaseHandlerTypes.Add(new SerializableType(type));
            }
        }

        if (Categories.Count == 0)
        {
            Categories = ShopContent.Load();
        }
    }

    private void OnPageCentered(GameObject page)
    {
        if (page.GetComponent<ItemGroupView>()?.Controller?.Model is { } group)
        {
            OnItemGroupChanged(group);
        }
    }

    private static void RaiseCentred(ItemCategoryView view)
    {
        var snap = view.ScrollSnap;
        if (snap is not null && snap.pageCount > 0)
        {
            snap.onPageCentered.Invoke(snap.pages[snap.targetPageIndex]);
        }
    }

    private static bool HasShopScreen()
    {
        foreach (var entry in GuiManager.Instance.GuiTypes)
        {
            if (entry?.type == typeof(ShopGUI))
            {
                return true;
            }
        }

        return false;
    }

    // Only concrete handler classes with a public parameterless constructor are made; stored data names nothing else.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Stored handler types come only from the known types of our own assemblies, which the native build keeps whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Stored handler types come only from the known types of our own assemblies, which the native build keeps whole.")]
    private static PurchaseHandler CreateHandler(Type type)
    {
        if (!typeof(PurchaseHandler).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException("\"" + type.FullName + "\" is not a purchase handler class.");
        }

        return (PurchaseHandler)Activator.CreateInstance(type)!;
    }
}
