namespace SmashHeat.Engine;

/// <summary>What a behaviour learns when its collider starts touching another one.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Vector3 relativeVelocity { get; internal set; }
}
