namespace SmashHeat.Engine;

/// <summary>Base of the box, sphere and capsule: a primitive placed at <see cref="center"/> in the object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set => SetDimension(ref _center, value);
    }

    /// <summary>Stores a new dimension and has the shape rebuilt from it.</summary>
    private protected void SetDimension<T>(ref T field, T value)
    {
        field = value;
        Invalidate();
    }
}
