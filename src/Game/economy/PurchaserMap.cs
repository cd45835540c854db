namespace Tarvex.Manager.Shop;

/// <summary>The purchase panel template of each handler type, as two parallel lists on the shop manager's object.</summary>
public sealed class PurchaserMap : Behaviour
{
    public bool ShowMapInEditor;
    public List<SerializableType> PurchaserTypes = new();
    public List<Prefab> PurchaserTemplates = new();

    public Prefab GetTemplate<T>()
        where T : PurchaseHandler => GetTemplate(typeof(T));

    /// <summary>The template listed beside the first entry naming <paramref name="handlerType"/>.</summary>
    public Prefab GetTemplate(Type handlerType)
    {
        if (PurchaserTypes.Count != PurchaserTemplates.Count)
        {
            throw new InvalidOperationException("PurchaserTypes.Count not match PurchaserTemplates.Count");
        }

        for (var i = 0; i < PurchaserTypes.Count; i++)
        {
            if (PurchaserTypes[i]?.type == handlerType)
            {
                return PurchaserTemplates[i];
            }
        }

        throw new KeyNotFoundException("Given name could not be found.");
    }
}
