namespace SmashHeat.Engine;

/// <summary>What a layer of an animator is playing right now.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string? name, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    /// <summary>The state's name; null when the layer plays nothing.</summary>
    public string? name { get; }

    /// <summary>Progress in clip lengths: the whole part counts finished loops.</summary>
    public float normalizedTime { get; }

    public float length { get; }

    public bool loop { get; }

    public float speed { get; }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
