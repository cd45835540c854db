namespace SmashHeat.Engine;

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/>: either the method named
/// <see cref="functionName"/> on the behaviours of the animator's object (with no argument,
/// or one string, float, int or <see cref="AnimationEvent"/> argument), or <see cref="callback"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float time { get; set; }

    public string functionName { get; set; } = "";

    public string? stringParameter { get; set; }

    public float floatParameter { get; set; }

    public int intParameter { get; set; }

    /// <summary>Called with the animator that plays the clip; clips are shared, so the animator tells which object it is.</summary>
    public Action<Animator>? callback { get; set; }
}
