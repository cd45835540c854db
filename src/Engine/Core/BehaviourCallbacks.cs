/*
 * Records by reflection whether a behaviour type overrides Update, FixedUpdate, LateUpdate or
 * Start. Behaviour's constructor calls For with its runtime type and keeps the result; For answers
 * from a shared cache, and on a miss the private constructor fills the flags through Overrides.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SmashHeat.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    private BehaviourCallbacks([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type type)
    {
        Update = Overrides(type, "Update");
        FixedUpdate = Overrides(type, "FixedUpdate");
        LateUpdate = Overrides(type, "LateUpdate");
        Start = Overrides(type, "Start");
    }

    public bool Update { get; }

    public bool FixedUpdate { get; }

    public bool LateUpdate { get; }

    public bool Start { get; }

    public static BehaviourCallbacks For([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var known))
        {
            return known;
        }

        // Two threads may both build an entry for a new type; GetOrAdd stores one and returns that
        // one to both.
        return Cache.GetOrAdd(type, new BehaviourCallbacks(type));
    }

    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate class counts too.
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
