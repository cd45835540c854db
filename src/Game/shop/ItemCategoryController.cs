namespace Tarvex.Manager.Shop;

/// <summary>A shop category: builds its view (a pager) and one group controller (a page) per group.</summary>
public sealed class ItemCategoryController : Controller<ItemCategoryModel, ItemCategoryView>
{
    public event Action<ItemCategoryModel, ItemGroupModel, ItemModel>? ItemClicked;

    public override Prefab? ViewTemplate => ShopManager.Instance.CategoryViewTemplate;

    public override void Setup(ItemCategoryModel model, Transform? root)
    {
        base.Setup(model, root);
        Log.Info("Model: " + model.Name);
        foreach (var group in model.Items)
        {
            var controller = new ItemGroupController { Parent = this };
            group.Controller = controller;
            controller.Setup((object)group, null);
            controller.ItemClicked += OnItemClicked;
        }

        // A category holds at least one group; an empty one is an error of the catalogue.
        View!.GroupText!.text = ShopTexts.Name(model.Items[0].Name);
    }

    public void OnItemClicked(ItemGroupModel group, ItemModel item)
    {
        Log.Info("Click [" + Model!.Name + " -> " + group.Name + " -> " + item.Name + "]");
        ItemClicked?.Invoke(Model, group, item);
    }
}
