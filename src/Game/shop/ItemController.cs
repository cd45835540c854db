namespace Tarvex.Manager.Shop;

/// <summary>One item tile: passes its clicks up to its group.</summary>
public sealed class ItemController : Controller<ItemModel, ItemView>
{
    public ItemGroupController? Parent;

    public event Action<ItemModel>? Clicked;

    public override Prefab? ViewTemplate => ShopManager.Instance.ItemViewTemplate;

    public void OnClick()
    {
        Log.Info("Click [" + Model!.Name + "]");
        Clicked?.Invoke(Model);
    }
}
