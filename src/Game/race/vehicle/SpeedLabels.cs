using System.Globalization;
using SmashHeat.Engine.UI;

namespace VehicleBehaviour;

/// <summary>Speed readouts as whole km/h, from strings made once, so the speedometer allocates nothing per frame.</summary>
internal static class SpeedLabels
{
    private const int Lowest = -999;
    private const int Highest = 999;

    private static readonly string?[] Cache = new string?[Highest - Lowest + 1];

    /// <summary>The speed truncated towards zero, as text.</summary>
    public static string For(float kmh)
    {
        var value = float.IsFinite(kmh) ? (int)kmh : 0;
        if (value < Lowest || value > Highest)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Cache[value - Lowest] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    public static void Show(Text label, float kmh)
    {
        var text = For(kmh);
        if (!ReferenceEquals(label.text, text))
        {
            label.text = text;
        }
    }
}
