namespace SmashHeat.Engine;

/// <summary>A controller as plain data, for JSON content files.</summary>
public sealed record AnimatorControllerData
{
    public string Name { get; init; } = "Controller";

    public List<AnimatorLayerData> Layers { get; init; } = new();
}

/// <summary>A layer: name, starting weight (the base layer is always 1), states and the one it starts in (first when empty).</summary>
public sealed record AnimatorLayerData
{
    public string Name { get; init; } = "Base Layer";

    public float Weight { get; init; }

    public string? DefaultState { get; init; }

    public List<AnimatorStateData> States { get; init; } = new();
}

public sealed record AnimatorStateData
{
    public string Name { get; init; } = "";

    public float Speed { get; init; } = 1f;

    public AnimationClipData? Clip { get; init; }
}
