using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>An item tile: its picture, a lock while locked, a mark while selected, a glow while flashed.</summary>
public sealed class ItemView : View<ItemController>
{
    public Button? Button;
    public Image? Icon;
    public GameObject? Border;
    public GameObject? LockPanel;
    public GameObject? Highlight;
    public GameObject? Selected;

    /// <summary>The glow shown while the random unlock flashes this item.</summary>
    public bool Highlighted
    {
        get => Highlight is not null && Highlight.activeSelf;
        set => Highlight?.SetActive(value);
    }

    public override void BindGuiElements() => Button?.onClick.AddListener(OnButtonClicked);

    public override void OnModelChanged()
    {
        var model = Controller?.Model;
        if (model is null)
        {
            return;
        }

        LockPanel?.SetActive(!model.Unlocked);
        Selected?.SetActive(model.Selected);
    }

    protected override void Start()
    {
        if (Icon is not null && Controller?.Model is { } model)
        {
            Icon.sprite = model.Icon;
        }

        OnModelChanged();
    }

    private void OnButtonClicked() => Controller?.OnClick();
}
