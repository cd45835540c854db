using System.Text.Json.Serialization;

namespace Tarvex.Manager.Shop;

/// <summary>
/// A page of up to nine items sold together: one payment of <see cref="Cost"/> through the
/// group's purchase handler unlocks one of its still-locked items at random.
/// </summary>
[Serializable]
public sealed class ItemGroupModel : WrapperModel<ItemGroupController, ItemModelList, ItemModel>, IPurchasableGroup
{
    public bool ShowInEditor;
    public bool ShowItemsInEditor;
    public string Name = "";
    public SerializableType PurchaseHandlerType = new();
    public int Cost { get; set; }
    public bool CanBeUnlockedWithAd { get; set; }
    public int ItemDataCount;

    [JsonInclude]
    public int _categoryId;

    [JsonIgnore]
    public int CategoryId => _categoryId;

    /// <summary>The category holding this group, looked up in the shop manager's catalogue.</summary>
    [JsonIgnore]
    public ItemCategoryModel Parent => ShopManager.Instance.Categories.GetItemWithId(_categoryId);

    /// <summary>True when every item is unlocked (and for a group without items).</summary>
    [JsonIgnore]
    public bool AllUnlocked
    {
        get
        {
            foreach (var item in Items)
            {
                if (!item.Unlocked)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The shop manager's handler for <see cref="PurchaseHandlerType"/>.</summary>
    [JsonIgnore]
    public PurchaseHandler PurchaseHandler => ShopManager.Instance.Handlers[PurchaseHandlerType.type ?? typeof(PurchaseHandler)];

    [JsonIgnore]
    public Type? HandlerType => PurchaseHandlerType.type;

    public override ItemModel AddItem()
    {
        var item = base.AddItem();
        item.Name = "New Item";
        item.SetParent(_categoryId, Id);
        return item;
    }

    public void SetParent(int categoryId) => _categoryId = categoryId;

    /// <summary>A payment for this group has answered: its controller unlocks an item or reports the failure.</summary>
    public void CompletePurchase(PurchaseResponse response) => Controller?.OnPurchaseComplete(response);
}
