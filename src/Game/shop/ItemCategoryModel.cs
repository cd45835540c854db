using System.Text.Json.Serialization;

namespace Tarvex.Manager.Shop;

/// <summary>A tab of the shop: its groups, shown as the pages of one pager.</summary>
[Serializable]
public sealed class ItemCategoryModel : WrapperModel<ItemCategoryController, ItemGroupModelList, ItemGroupModel>
{
    public bool ShowInEditor;
    public bool ShowGroups;

    /// <summary>The category's name, also the text of its tab and the first part of its items' keys.</summary>
    public string Name = "";

    [JsonIgnore]
    [NonSerialized]
    public ItemModel? SelectedModel;

    public override ItemGroupModel AddItem()
    {
        var group = base.AddItem();
        group.Name = "New Group";
        group.SetParent(Id);
        return group;
    }

    /// <summary>The selected item of this category that is unlocked, or null.</summary>
    [JsonIgnore]
    public ItemModel? SelectedItem
    {
        get
        {
            foreach (var group in Items)
            {
                foreach (var item in group.Items)
                {
                    if (item.Selected && item.Unlocked)
                    {
                        return item;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>What the category's items change in the game (that of its first item).</summary>
    [JsonIgnore]
    public ShopCategoryType Type => Items.Count > 0 && Items[0].Items.Count > 0 ? Items[0].Items[0].CategoryType : ShopCategoryType.None;

    /// <summary>
    /// Makes <paramref name="chosen"/> the one selected item of this category, if it is one of
    /// its items and unlocked; false (and nothing changes) otherwise.
    /// </summary>
    public bool Select(ItemModel chosen)
    {
        if (chosen.CategoryId != Id || !chosen.Unlocked)
        {
            return false;
        }

        foreach (var group in Items)
        {
            foreach (var item in group.Items)
            {
                var selected = ReferenceEquals(item, chosen);
                if (item.Selected != selected)
                {
                    item.Selected = selected;
                }
            }
        }

        SelectedModel = chosen;
        return true;
    }
}
