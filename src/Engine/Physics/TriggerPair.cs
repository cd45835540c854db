namespace SmashHeat.Engine;

/// <summary>Two colliders, at least one a trigger, overlapping since an enter event.</summary>
internal sealed class TriggerPair
{
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The objects of the bodies the colliders belonged to when they met; they hear the events too.</summary>
    public GameObject? BodyA;
    public GameObject? BodyB;

    public ulong Key;

    /// <summary>The last step in which the two were seen overlapping.</summary>
    public int Seen;

    public bool EnterDelivered;
    public bool Ended;

    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null;
        BodyB = null;
        Key = 0;
        Seen = 0;
        EnterDelivered = false;
        Ended = false;
    }
}
