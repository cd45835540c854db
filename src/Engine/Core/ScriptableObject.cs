namespace SmashHeat.Engine;

/// <summary>A data asset that lives outside the scene, such as a catalogue or a settings record.</summary>
public abstract class ScriptableObject : Object
{
    public static T CreateInstance<T>()
        where T : ScriptableObject, new()
    {
        var asset = new T { name = typeof(T).Name };
        asset.OnCreated();
        return asset;
    }

    /// <summary>Called once after <see cref="CreateInstance{T}"/> builds the asset.</summary>
    protected virtual void OnCreated()
    {
    }
}
