/// <summary>
/// What the boost start looks like where the car lands after its flight: a ring of blue-white
/// sparks and a burst of light streaks; the race director removes it after a moment.
/// </summary>
public static class BoostFlash
{
    public const string Name = "BoostFlash";

    public static Prefab Template() => new(Name, Build);

    private static GameObject Build()
    {
        var root = new GameObject(Name);
        var sparks = root.AddBurstEmitter(80, 0.6f, playOnAwake: true);
        sparks.startLifetime = new MinMaxFloat(0.4f, 0.9f);
        sparks.startSpeed = new MinMaxFloat(6f, 14f);
        sparks.startSize = new MinMaxFloat(0.08f, 0.18f);
        sparks.startColor = new Color(0.55f, 0.85f, 1f, 1f);
        sparks.gravityModifier = 0.3f;
        sparks.shapeAngle = 85f;
        sparks.maxParticles = 100;
        return root;
    }
}
