using System.Diagnostics.CodeAnalysis;

namespace Tarvex.Manager;

/// <summary>
/// A manager that holds every asset record of one kind, kept in ascending id order. The
/// records come with the registry's scene object; content can also place them under
/// <see cref="DeviceReadyLoadPath"/> in the resources for <see cref="RefreshAssets"/>.
/// </summary>
public abstract class AssetManager<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] U> : Manager<U>
    where T : UniqueAsset
    where U : AssetManager<T, U>
{
    public static readonly string AssetPath = "Assets" + Path.DirectorySeparatorChar;

    public bool ShowInEditor;

    public List<T> Elements = new();

    /// <summary>The plural of the record class name: CurrencyItem gives CurrencyItems, Category gives Categories, Key gives Keys.</summary>
    public virtual string AssetSubPath
    {
        get
        {
            var name = typeof(T).Name;
            return EndsWithConsonantY(name) ? name[..^1] + "ies" : name + "s";
        }
    }

    public string ResourcesFolder => "Resources" + Path.DirectorySeparatorChar;

    public string AssetFolder => AssetPath + ResourcesFolder + "GeneratedAssets" + Path.DirectorySeparatorChar + AssetSubPath;

    /// <summary>Where the records sit relative to the resource root.</summary>
    public string DeviceReadyLoadPath => "GeneratedAssets" + Path.DirectorySeparatorChar + AssetSubPath;

    public override void Init()
    {
        // Entries whose record was deleted or never set would break every lookup by id.
        Elements?.RemoveAll(static e => e is null || e.IsDestroyed);
        base.Init();
    }

    /// <summary>The records of this kind found in the resources under <see cref="DeviceReadyLoadPath"/>.</summary>
    public List<T> FindAllAssets() => new(Resources.LoadAll<T>(DeviceReadyLoadPath));

    /// <summary>Replaces <see cref="Elements"/> with the records found, sorted by id; meant for content tools, not play.</summary>
    public virtual void RefreshAssets()
    {
        Elements = FindAllAssets();
        Elements.Sort();
        foreach (var element in Elements)
        {
            Log.Info("Element [" + element.Name + "] with id [" + element.Id + "] found");
        }
    }

    // A vowel before the y keeps it (Key, Day); only a consonant before it makes "ies".
    private static bool EndsWithConsonantY(string name) =>
        name.Length >= 2 && name[^1] == 'y' && "aeiouAEIOU".IndexOf(name[^2]) < 0;
}
