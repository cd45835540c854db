namespace Tarvex.Manager.Shop;

/// <summary>The items of a shop group.</summary>
[Serializable]
public sealed class ItemModelList : ListOfUniques<ItemModel>
{
}
