/*
 * Wraps an int in which bit n stands for layer n, with implicit conversions so that masks and
 * plain ints mix freely. The names live in one static table shared by all masks, where an empty
 * string marks an unnamed layer. GetMask builds its bits by looking up each name through
 * NameToLayer.
 */
namespace SmashHeat.Engine;

/// <summary>A set of the 32 object layers, with the layer names the project uses.</summary>
public struct LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        // Must run before any lookup, because a new string array holds nulls and NameToLayer reads
        // each entry's length.
        ResetNames();
        StaticState.Register(ResetNames);
    }

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Names a layer for <see cref="NameToLayer"/> and <see cref="GetMask"/>; the stand-in for project layer settings.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }

        Names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is < 0 or > 31 ? "" : Names[layer];

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            // Skips unnamed layers, so an empty name finds nothing. Case matters, and the lowest
            // layer wins when two share a name.
            if (Names[i].Length > 0 && string.Equals(Names[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                // Unknown names add no bit. "Default" and "Water" give 1 + 16 = 17; layer 31 sets
                // the sign bit, so a valid mask can be negative.
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    private static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}
