namespace SmashHeat.Engine;

/// <summary>One-shot bursts (sparks, debris, confetti): every such effect starts from the same few settings.</summary>
public static class ParticleBursts
{
    /// <summary>Adds a system to <paramref name="host"/> that throws <paramref name="count"/> particles once and emits nothing after.</summary>
    public static ParticleSystem AddBurstEmitter(this GameObject host, int count, float duration, bool playOnAwake)
    {
        var system = host.AddComponent<ParticleSystem>();
        system.playOnAwake = playOnAwake;
        system.loop = false;
        system.duration = duration;
        system.emissionRateOverTime = 0f;
        system.AddBurst(0f, count);
        return system;
    }
}
