using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// A collider's Jitter shape: the collider's own primitive placed, turned and scaled into
/// the frame of the body that carries it, with a way back to the engine component.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, PhysicsBody host, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, translation, transform)
    {
        Collider = collider;
        Host = host;
        if (inner is BoxShape box && JMatrix.Inverse(in transform, out var inverse) && inverse.Determinant() != 0f)
        {
            IsBox = true;
            HalfSize = box.Size * 0.5f;
            InverseTransformation = inverse;
            var rows = JMatrix.Transpose(in inverse);
            FaceNormal0 = rows.GetColumn(0);
            FaceNormal1 = rows.GetColumn(1);
            FaceNormal2 = rows.GetColumn(2);
        }
    }

    public Collider Collider { get; }

    public PhysicsBody Host { get; }

    /// <summary>The primitive is a box: <see cref="HalfSize"/> and <see cref="InverseTransformation"/> describe it.</summary>
    public bool IsBox { get; }

    /// <summary>Half the box's edges, in the box's own frame.</summary>
    public JVector HalfSize { get; }

    /// <summary>From the body frame (less <see cref="TransformedShape.Translation"/>) to the box's own frame.</summary>
    public JMatrix InverseTransformation { get; }

    // The box's face directions in the body frame, scaled so that the box spans ±HalfSize along each.
    public JVector FaceNormal0 { get; }

    public JVector FaceNormal1 { get; }

    public JVector FaceNormal2 { get; }
}
