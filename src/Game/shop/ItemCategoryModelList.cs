namespace Tarvex.Manager.Shop;

/// <summary>The shop's categories: the whole catalogue.</summary>
[Serializable]
public sealed class ItemCategoryModelList : ListOfUniques<ItemCategoryModel>
{
}
