namespace SmashHeat.Engine;

/// <summary>What a keyframe track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The target's local position (x, y, z).</summary>
    Position,

    /// <summary>The target's local rotation, keyed as Euler angles in degrees (x, y, z), so keys may spin past 180°.</summary>
    Rotation,

    /// <summary>The target's local scale (x, y, z).</summary>
    Scale,

    /// <summary>The colour (r, g, b, a) of the first <see cref="IAnimatedColor"/> component on the target.</summary>
    Color,

    /// <summary>Only the alpha (x) of that colour; the other channels stay as they are.</summary>
    Alpha,

    /// <summary>The target object's active state: x above 0.5 is active.</summary>
    Active,

    /// <summary>A named float (x) of the first <see cref="IAnimatedFloat"/> component on the target that knows the name.</summary>
    Float,
}

/// <summary>How a track moves between two keys.</summary>
public enum AnimationInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,

    /// <summary>Eases in and out between keys.</summary>
    Smooth,
}

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: slow motion slows the animation.</summary>
    Normal,

    /// <summary>Real frame time, for menus and effects that ignore slow motion.</summary>
    UnscaledTime,
}
