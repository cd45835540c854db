namespace Tarvex.Manager.Shop;

/// <summary>Payload of a shop item for game code and authoring tools; the shop keeps it and does not read it.</summary>
[Serializable]
public sealed class ShopData
{
    public const int TAB_SIZE = 10;

    public bool ShowInEditor;
    public List<Object> Objects = new();
    public List<float> Numbers = new();
}
