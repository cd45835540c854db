namespace SmashHeat.Engine;

/// <summary>Whether particles stay where they were emitted (world) or travel with the emitter (local).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

/// <summary>How the renderer draws each particle.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A square facing the camera, <see cref="Particle.size"/> wide.</summary>
    Billboard,

    /// <summary>A cube with edges <see cref="Particle.size"/> long.</summary>
    Cube,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; those alive live out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> for each particle; a plain number converts to a constant.</summary>
public struct MinMaxFloat : IEquatable<MinMaxFloat>
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public MinMaxFloat(float constant)
        : this(constant, constant)
    {
    }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public readonly float Lerp(float t) => min + (max - min) * t;

    public readonly bool Equals(MinMaxFloat other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is MinMaxFloat other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(MinMaxFloat a, MinMaxFloat b) => a.Equals(b);

    public static bool operator !=(MinMaxFloat a, MinMaxFloat b) => !a.Equals(b);

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary><see cref="count"/> particles emitted at once when a cycle of the system reaches <see cref="time"/>.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>One live particle as the renderer sees it.</summary>
public struct Particle
{
    /// <summary>Centre in world space, whatever the simulation space.</summary>
    public Vector3 position;

    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector3 velocity;

    /// <summary>Edge length (cube) or width (billboard) now.</summary>
    public float size;

    /// <summary>Colour now, alpha included.</summary>
    public Color color;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float age;

    public float lifetime;

    internal Vector3 simulatedPosition;
    internal float startSize;
    internal Color startColor;
}
