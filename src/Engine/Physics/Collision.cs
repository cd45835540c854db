namespace SmashHeat.Engine;

/// <summary>What a behaviour learns when its collider starts touching another one.</summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigidbody; null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other body's transform, or the other collider's when it is static.</summary>
    public Transform transform => rigidbody is { } body ? body.transform : collider.transform;

    /// <summary>
    /// Velocity of the other collider relative to this one when they met: a body driving into
    /// a wall sees the wall coming at it, so the vector points back into the body.
    /// </summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact solver applied in the step they met, on this collider's side.</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>The contact points, each with its normal pointing towards this collider.</summary>
    public ContactPoint[] contacts { get; internal set; } = NoContacts;

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var n = Math.Min(buffer.Length, contacts.Length);
        Array.Copy(contacts, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(contacts);
        return contacts.Length;
    }
}
