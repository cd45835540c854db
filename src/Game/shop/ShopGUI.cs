using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Shop;

/// <summary>
/// The shop screen: the category views, their tabs, the purchase panels and the back
/// button. Escape closes it too, unless a payment or a random unlock is running: those run
/// on the screen and would stop half-way.
/// </summary>
public sealed class ShopGUI : GuiControllerBase<ShopGUI>
{
    public Transform? CategorySpawner;
    public Transform? CategoryTabSpawner;
    public Transform? PurchaserSpawner;
    public Button? BackButton;

    /// <summary>Takes every press while a payment or a random unlock runs.</summary>
    public GameObject? BusyBlocker;

    public event Action? BackButtonClickedEvent;

    public override void Dispose() => throw new NotImplementedException();

    public override void LinkUiElements()
    {
        base.LinkUiElements();
        BackButton?.onClick.AddListener(OnBackButtonClicked);
    }

    protected override void Update()
    {
        var busy = ShopManager.Instance.IsBusy;
        if (BusyBlocker is not null && BusyBlocker.activeSelf != busy)
        {
            BusyBlocker.SetActive(busy);
        }

        if (!busy && Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }

    private void OnBackButtonClicked()
    {
        if (!ShopManager.Instance.IsBusy)
        {
            BackButtonClickedEvent?.Invoke();
        }
    }
}
