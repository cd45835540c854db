namespace Tarvex.Utils.RichEvents;

/// <summary>A named integer that rich event listeners compare by its value.</summary>
public sealed class ToIntableObject : IConvertibleToInt
{
    public string Name = "";
    public int Value;

    public int ToInt() => Value;
}
