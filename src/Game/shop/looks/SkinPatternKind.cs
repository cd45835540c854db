/// <summary>The decal designs a car skin can have.</summary>
public enum SkinPatternKind
{
    Stripes,
    Centre,
    Split,
    Dots,
    Checker,
    Roundel,
    Flames,
    Bolt,
    Camo,
    Tiger,
}
