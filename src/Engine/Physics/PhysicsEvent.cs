/*
 * Carries one pending callback as a tagged value: Kind tells which of the other properties are
 * filled, so it must be read first. PhysicsSystem queues these values in a list, and its Dispatch
 * delivers them in the order they were added.
 */
namespace SmashHeat.Engine;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    Collision,
}

/// <summary>A callback waiting for the end of the step: a trigger overlap starting or ending, or a collision.</summary>
internal readonly struct PhysicsEvent
{
    private PhysicsEvent(PhysicsEventKind kind, TriggerPair? pair, Collider? a, Collision? forA, GameObject? bodyA, Collider? b, Collision? forB, GameObject? bodyB)
    {
        Kind = kind;
        Pair = pair;
        A = a;
        ForA = forA;
        BodyA = bodyA;
        B = b;
        ForB = forB;
        BodyB = bodyB;
    }

    public PhysicsEventKind Kind { get; }

    public TriggerPair? Pair { get; }

    public Collider? A { get; }

    public Collision? ForA { get; }

    public GameObject? BodyA { get; }

    public Collider? B { get; }

    public Collision? ForB { get; }

    public GameObject? BodyB { get; }

    /// <summary>
    /// The kind must be one of the two trigger kinds, since Deliver reads A and B for a collision
    /// and they stay null here.
    /// </summary>
    public static PhysicsEvent Trigger(PhysicsEventKind kind, TriggerPair pair) => new(kind, pair, null, null, null, null, null, null);

    public static PhysicsEvent Contact(Collider a, Collision forA, GameObject? bodyA, Collider b, Collision forB, GameObject? bodyB) =>
        new(PhysicsEventKind.Collision, null, a, forA, bodyA, b, forB, bodyB);
}
