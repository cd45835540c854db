namespace SmashHeat.Engine;

/// <summary>
/// A component whose colour an animator can drive: a renderer's main colour, a UI image
/// or text. Colour and alpha tracks write to the first such component on their target.
/// </summary>
public interface IAnimatedColor
{
    Color animatedColor { get; set; }
}

/// <summary>
/// A component with named float values an animator can drive, such as a time-scale
/// keeper whose value a clip curves.
/// </summary>
public interface IAnimatedFloat
{
    /// <summary>False when this component has no value of that name.</summary>
    bool TryGetAnimatedFloat(string property, out float value);

    void SetAnimatedFloat(string property, float value);
}
