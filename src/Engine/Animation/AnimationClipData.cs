namespace SmashHeat.Engine;

/// <summary>A clip as plain data, for JSON content files.</summary>
public sealed record AnimationClipData
{
    public string Name { get; init; } = "Clip";

    public bool Loop { get; init; }

    /// <summary>Seconds; 0 means "up to the last key or event".</summary>
    public float Length { get; init; }

    public List<AnimationTrackData> Tracks { get; init; } = new();

    public List<AnimationEventData> Events { get; init; } = new();
}

/// <summary>One track: a child path, a property name ("Position", "Rotation", "Scale", "Color", "Alpha", "Active", "Float") and keys.</summary>
public sealed record AnimationTrackData
{
    public string Path { get; init; } = "";

    public string Property { get; init; } = "Position";

    /// <summary>The value's name for "Float" tracks.</summary>
    public string? PropertyName { get; init; }

    /// <summary>"Linear", "Constant" or "Smooth"; empty for the property's usual one.</summary>
    public string? Interpolation { get; init; }

    public List<AnimationKeyData> Keys { get; init; } = new();
}

/// <summary>A key: time in seconds and 1 to 4 values (x, y, z for vectors and Euler degrees, r, g, b, a for colours).</summary>
public sealed record AnimationKeyData
{
    public float Time { get; init; }

    public float[] Value { get; init; } = Array.Empty<float>();
}

/// <summary>An event calling the named method on the animator object's behaviours.</summary>
public sealed record AnimationEventData
{
    public float Time { get; init; }

    public string Function { get; init; } = "";

    public string? StringParameter { get; init; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }
}
