namespace Tarvex.Manager.Shop;

/// <summary>The groups of a shop category.</summary>
[Serializable]
public sealed class ItemGroupModelList : ListOfUniques<ItemGroupModel>
{
}
