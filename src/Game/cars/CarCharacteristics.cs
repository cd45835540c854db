/// <summary>
/// One characteristic set of a car: level, prices and the three characteristics. Every
/// car carries two of these, one per cohort, and the level lives in the one in force.
/// </summary>
[Serializable]
public sealed class CarCharacteristics
{
    /// <summary>0 = not owned, 1 = bought, each further level one upgrade.</summary>
    public int Level;

    public int Price;

    public int UpgradeByRewardedVideoUntilLevel;

    /// <summary>Entry i is the price of going from level i + 1 to i + 2.</summary>
    public List<int> UpgradeCost = new();

    public List<Characteristic> Characteristics = new();

    /// <summary>True at every level below the top one, level 0 included.</summary>
    public bool CanBeUpgraded => Level - 1 < UpgradeCost.Count;

    public float GetValue(CarCharacteristic type)
    {
        var c = Require(type);
        return c.DefaultValue + c.Delta * Math.Max(Level - 1, 0);
    }

    public float GetDelta(CarCharacteristic type) => Require(type).Delta;

    public float GetMin(CarCharacteristic type)
    {
        var c = Find(type);
        if (c is null)
        {
            Log.Error("Characteristic [" + type + "] not found");
            Log.Error("Characteristics total: " + Characteristics.Count);
            throw new InvalidOperationException("Characteristic [" + type + "] not found");
        }

        return c.DefaultValue;
    }

    public float GetMax(CarCharacteristic type)
    {
        var c = Require(type);
        return c.DefaultValue + c.Delta * UpgradeCost.Count;
    }

    private Characteristic? Find(CarCharacteristic type)
    {
        // A plain loop: the vehicle controller asks every physics step.
        for (var i = 0; i < Characteristics.Count; i++)
        {
            var c = Characteristics[i];
            if (c is not null && c.Type == type)
            {
                return c;
            }
        }

        return null;
    }

    private Characteristic Require(CarCharacteristic type) =>
        Find(type) ?? throw new InvalidOperationException("Characteristic [" + type + "] not found");
}
