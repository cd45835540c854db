/// <summary>
/// The paint variants of one material of a car model. After binding, <see cref="Material"/>
/// is the car's own working copy, so recolouring one car leaves the others alone.
/// </summary>
[Serializable]
public sealed class ColorScheme
{
    public string Name = "";

    public Material? Material;

    // Both are per-car runtime state: a copied car finds its own base and makes its own copy.
    [NonSerialized] private Material? _baseMaterial;

    [NonSerialized] private Material? _tempMaterial;

    /// <summary>The variant index last applied.</summary>
    public int Chosen;

    public List<ColorSchemeParameters> Variants = new();

    public List<MeshRenderer> MeshRenderers = new();

    /// <summary>The shared model material the car's renderers used before binding.</summary>
    public Material? BaseMaterial => _baseMaterial;

    /// <summary>The car's working copy of the material.</summary>
    public Material? TempMaterial => _tempMaterial;

    /// <summary>Every variant is unlocked (true for a scheme without variants).</summary>
    public bool EverythingUnlocked
    {
        get
        {
            foreach (var variant in Variants)
            {
                if (!variant.Unlocked)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetBaseMaterial(Material? material) => _baseMaterial = material;

    public void SetTempMaterial(Material? material) => _tempMaterial = material;
}
