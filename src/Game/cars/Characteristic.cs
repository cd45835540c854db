/// <summary>One characteristic of a car model: its value at levels 0 and 1 and what each further level adds.</summary>
[Serializable]
public sealed class Characteristic
{
    public CarCharacteristic Type;

    public float DefaultValue;

    public float Delta;

    public Characteristic()
    {
    }

    public Characteristic(CarCharacteristic type, float defaultValue, float delta)
    {
        Type = type;
        DefaultValue = defaultValue;
        Delta = delta;
    }
}
