using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

/// <summary>
/// What the shop's choices change on a player's car: the chosen skin's decals on the body
/// (in the race and on the garage's turntable) and, on the car the player races, the chosen
/// flag on its name label. Follows the choices as they change.
/// </summary>
public sealed class CarLooks : Behaviour
{
    public const string SkinName = "Skin";

    /// <summary>The body's proportions, for the decals' grid.</summary>
    public CarBodyShape? Shape;

    [NonSerialized] private GameObject? _skin;
    [NonSerialized] private string? _skinKey;
    [NonSerialized] private Image? _flag;
    [NonSerialized] private Sprite? _chosenFlag;
    [NonSerialized] private Material? _decals;

    /// <summary>The decal object now on the car, or null.</summary>
    public GameObject? Skin => _skin is not null && !_skin.IsDestroyed ? _skin : null;

    /// <summary>The flag the label shows for the player, or null for none chosen.</summary>
    public Sprite? ChosenFlag => _chosenFlag;

    /// <summary>Puts the chosen skin on the car and notes the chosen flag.</summary>
    public void Apply()
    {
        ApplySkin(ShopManager.SelectedOf(ShopCategoryType.CarSkin));
        var flag = ShopManager.SelectedOf(ShopCategoryType.Flag);
        _chosenFlag = flag?.Icon;
    }

    protected override void Start()
    {
        ShopManager.SelectionChanged += OnSelectionChanged;
        ShopManager.ExecuteAfterInitialization(Apply);
    }

    protected override void OnDestroy() => ShopManager.SelectionChanged -= OnSelectionChanged;

    // The race's label logic hides and shows the label; the chosen flag is kept on it while the player races.
    protected override void LateUpdate()
    {
        if (_chosenFlag is null || !IsRacedByPlayer())
        {
            return;
        }

        _flag ??= FindFlag();
        if (_flag is null)
        {
            return;
        }

        var show = !Smash.GarageShowing;
        if (_flag.sprite != _chosenFlag)
        {
            _flag.sprite = _chosenFlag;
        }

        if (_flag.gameObject.activeSelf != show)
        {
            _flag.gameObject.SetActive(show);
        }
    }

    private void OnSelectionChanged(ItemCategoryModel category)
    {
        if (!IsDestroyed)
        {
            Apply();
        }
    }

    private bool IsRacedByPlayer() => LevelManager.Instance is { } director && ReferenceEquals(director.PlayerCar, gameObject);

    private Image? FindFlag() => transform.FindDeep(DisplayCar.LabelName)?.gameObject.GetComponentInChildren<Image>(true);

    private void ApplySkin(ItemModel? item)
    {
        var key = item is not null && SkinPattern.TryRead(item, out var chosen) ? chosen.Key : null;
        if (key == _skinKey && (key is null || Skin is not null))
        {
            return;
        }

        if (Skin is { } old)
        {
            Destroy(old);
        }

        _skin = null;
        _skinKey = key;
        if (key is null || Shape is null || !SkinPattern.TryRead(item!, out var skin))
        {
            return;
        }

        var body = transform.Find(CarBuilder.ModelName + "/" + CarBuilder.BodyName);
        var mesh = body?.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
        if (body is null || mesh is null)
        {
            return;
        }

        _decals ??= new Material(Color.white) { name = "Decals", glossiness = 0.45f };
        _skin = new GameObject(SkinName);
        _skin.transform.SetParent(body.parent, false);
        _skin.AddComponent<MeshFilter>().sharedMesh = SkinMesh.For(mesh, Shape, skin);
        _skin.AddComponent<MeshRenderer>().sharedMaterial = _decals;
    }
}
