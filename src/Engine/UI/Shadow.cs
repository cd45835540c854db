namespace SmashHeat.Engine.UI;

/// <summary>Draws the object's text once more behind it, offset and tinted: keeps labels readable over the 3D view.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units, y up.</summary>
    public Vector2 effectDistance = new(3f, -3f);

    /// <summary>The offsets the copies are drawn at.</summary>
    internal virtual int copies => 1;

    internal virtual Vector2 Offset(int i) => effectDistance;
}

/// <summary>A shadow in four directions: an outline around the text.</summary>
public sealed class Outline : Shadow
{
    internal override int copies => 4;

    internal override Vector2 Offset(int i) => i switch
    {
        0 => effectDistance,
        1 => new Vector2(-effectDistance.X, effectDistance.Y),
        2 => new Vector2(effectDistance.X, -effectDistance.Y),
        _ => -effectDistance,
    };
}
