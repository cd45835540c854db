/// <summary>One paint variant of one colour scheme.</summary>
[Serializable]
public sealed class ColorSchemeParameters
{
    public bool Unlocked;

    public Color Color = Color.white;

    public Color Emission = Color.black;
}
