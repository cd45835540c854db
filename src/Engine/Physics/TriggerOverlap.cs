using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// Whether a trigger's shape and another shape overlap now. Nearly every pair a race asks
/// about is two boxes, one plainly holding the other's centre or the two plainly apart along
/// a face of one of them; those are answered from the boxes, every other pair by the general
/// convex test, which gives the same answer for them.
/// </summary>
internal static class TriggerOverlap
{
    // A centre this deep inside a box, or a gap this wide, is far beyond the general test's rounding.
    private const float InsideShare = 0.999f;
    private const float Gap = 1e-3f;

    public static bool Test(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.Host.Body;
        var bodyB = b.Host.Body;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        if (a.IsBox && b.IsBox)
        {
            var centerA = positionA + JVector.Transform(a.Translation, orientationA);
            var centerB = positionB + JVector.Transform(b.Translation, orientationB);
            if (HoldsPoint(b, orientationB, positionB, centerA) || HoldsPoint(a, orientationA, positionA, centerB))
            {
                return true;
            }

            if (ApartAlongFaces(a, orientationA, centerA, b, orientationB, centerB) || ApartAlongFaces(b, orientationB, centerB, a, orientationA, centerA))
            {
                return false;
            }
        }

        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    private static bool HoldsPoint(ColliderShape box, in JQuaternion orientation, in JVector position, in JVector point)
    {
        var inBody = JVector.ConjugatedTransform(point - position, orientation) - box.Translation;
        var inverse = box.InverseTransformation;
        var local = JVector.Transform(in inBody, in inverse);
        var half = box.HalfSize * InsideShare;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>True when a face direction of <paramref name="box"/> separates it from <paramref name="other"/> by more than the gap.</summary>
    private static bool ApartAlongFaces(ColliderShape box, in JQuaternion orientation, in JVector center, ColliderShape other, in JQuaternion otherOrientation, in JVector otherCenter)
    {
        var half = box.HalfSize;
        return ApartAlong(box.FaceNormal0, half.X, orientation, center, other, otherOrientation, otherCenter)
            || ApartAlong(box.FaceNormal1, half.Y, orientation, center, other, otherOrientation, otherCenter)
            || ApartAlong(box.FaceNormal2, half.Z, orientation, center, other, otherOrientation, otherCenter);
    }

    private static bool ApartAlong(in JVector faceNormal, float boxExtent, in JQuaternion orientation, in JVector center, ColliderShape other, in JQuaternion otherOrientation, in JVector otherCenter)
    {
        // Along this direction the box spans exactly ±boxExtent; the other box spans the sum of its edges' shadows.
        var axis = JVector.Transform(faceNormal, orientation);
        var inOther = JVector.ConjugatedTransform(axis, otherOrientation);
        var transformation = other.Transformation;
        var shadow = JVector.TransposedTransform(in inOther, in transformation);
        var half = other.HalfSize;
        var otherExtent = MathF.Abs(shadow.X) * half.X + MathF.Abs(shadow.Y) * half.Y + MathF.Abs(shadow.Z) * half.Z;
        var distance = MathF.Abs(JVector.Dot(otherCenter - center, axis));
        return distance > boxExtent + otherExtent + Gap * axis.Length();
    }
}
