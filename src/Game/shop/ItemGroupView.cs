namespace Tarvex.Manager.Shop;

/// <summary>A group's page: its grid, shrinking towards half size as it moves a screen width away from the centre.</summary>
public sealed class ItemGroupView : View<ItemGroupController>
{
    public ItemGrid? Grid;

    [NonSerialized] private float _halfScreen;

    /// <summary>The page's scale at horizontal screen position <paramref name="x"/>: 1 at the centre, 0.5 a screen width aside.</summary>
    public static float ScaleAt(float x, float halfScreen)
    {
        var t = Mathf.InverseLerp(-halfScreen, 3f * halfScreen, x);
        return 1f - MathF.Abs(t - 0.5f);
    }

    public override void BindGuiElements()
    {
    }

    public override void OnModelChanged()
    {
    }

    protected override void Start() => _halfScreen = Screen.width * 0.5f;

    protected override void Update()
    {
        var s = ScaleAt(transform.position.X, _halfScreen);
        transform.localScale = new Vector3(s, s, s);
    }
}
