/*
 * Adds constants, measures and rotation builders to the System.Numerics types: extension blocks
 * that name only a type add static members, those that name a value add instance ones. Degrees are
 * turned into radians on the way in and back on the way out. Many helpers test for near-zero
 * lengths or angles first, because dividing by them would give NaN. Euler and eulerAngles must
 * keep the same rotation order, or angles would no longer survive a round trip.
 */
namespace SmashHeat.Engine;

/// <summary>
/// The helpers the familiar engine puts on its vector and quaternion types, added to
/// System.Numerics. Angles are degrees; +z is forward, +y up, +x right.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var distance = delta.Length();
            // Returns the target itself once it is within reach, so a step never overshoots: with
            // a step of 3, going from 0 to 10 gives 3, and from 8 gives 10. The zero test prevents
            // a division by zero when the step is negative.
            return distance <= maxDistanceDelta || distance == 0f ? target : current + delta / distance * maxDistanceDelta;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static float Angle(Vector3 from, Vector3 to)
        {
            // The root of the product of squared lengths is the product of the lengths, so one
            // square root serves both vectors.
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f)
            {
                return 0f;
            }

            // Rounding can carry the cosine of parallel vectors just past 1, where Acos returns
            // NaN.
            var dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            var sqrMag = planeNormal.LengthSquared();
            // Dividing by the squared length lets the normal have any length: (1, 2, 0) against
            // normal (0, 2, 0) gives 4 / 4 = 1, leaving (1, 0, 0). A near-zero normal leaves the
            // vector unchanged.
            return sqrMag < 1e-15f ? vector : vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sqrMag);
        }
    }

    extension(Vector3 v)
    {
        // Vectors no longer than 1e-6 become zero instead of NaN, so the result has length one or
        // zero and callers may have to allow for both.
        public Vector3 normalized => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Vector2 v)
    {
        public Vector2 normalized => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
        public float magnitude => v.Length();
    }

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotation about z, then x, then y, in degrees.</summary>
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        // The axis may have any length but zero, since it is normalised here as
        // CreateFromAxisAngle requires.
        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f)
            {
                return Quaternion.Identity;
            }

            var f = Vector3.Normalize(forward);
            var r = Vector3.Cross(up, f);
            if (r.LengthSquared() < 1e-12f)
            {
                // The cross product vanishes when up is zero or parallel to forward, so another
                // axis stands in: y, or x when forward itself is nearly vertical. Neither choice
                // can be parallel to f.
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }

            r = Vector3.Normalize(r);
            // Already of unit length, because f and r are perpendicular unit vectors.
            var u = Vector3.Cross(f, r);
            // System.Numerics multiplies row vectors, so the rows are where x, y and z end up:
            // right, up and forward.
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0f,
                u.X, u.Y, u.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var f = from.normalized;
            var t = to.normalized;
            var dot = Vector3.Dot(f, t);
            if (dot > 0.999999f)
            {
                return Quaternion.Identity;
            }

            if (dot < -0.999999f)
            {
                // Opposite vectors have no usable cross product, but a half turn about any
                // perpendicular axis will do. Crossing with x gives one unless f lies along x;
                // then y is used.
                var axis = Vector3.Cross(Vector3.UnitX, f);
                if (axis.LengthSquared() < 1e-6f)
                {
                    axis = Vector3.Cross(Vector3.UnitY, f);
                }

                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }

            var c = Vector3.Cross(f, t);
            // The cross product carries sin θ and the last term is 1 + cos θ; normalising turns
            // them into the sine and cosine of half the angle. From x to y this is (0, 0, 1, 1), a
            // quarter turn about z. A zero input ends here too and gives the identity.
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
        }

        public static float Angle(Quaternion a, Quaternion b)
        {
            // A quaternion and its negative are the same rotation, so the sign is dropped and the
            // angle never exceeds 180. The cap keeps rounding from feeding Acos more than 1.
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            var angle = Quaternion.Angle(from, to);
            // A zero angle would divide by zero, so it returns the target. With 90 degrees to go
            // and a limit of 30, the fraction is 1/3.
            return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees (0..360), the inverse of <c>Quaternion.Euler</c>; x lies in -90..90 before wrapping.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                // Worked in double from the rotation matrix of z-then-x-then-y; cos x comes from
                // the small entries themselves, so angles stay exact right up to the poles.
                double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
                if (len < 1e-12)
                {
                    return Vector3.Zero;
                }

                double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;
                var r02 = 2d * (x * z + w * y);
                var r22 = 1d - 2d * (x * x + y * y);
                var sinX = 2d * (w * x - y * z);
                // r02 and r22 are sin y and cos y, each times cos x, so their length is cos x
                // without its sign. That keeps x within -90..90, and the shared factor cancels in
                // the Atan2 for y.
                var cosX = Math.Sqrt(r02 * r02 + r22 * r22);
                var ex = Math.Atan2(sinX, cosX);
                double ey, ez;
                if (cosX > 1e-6)
                {
                    ey = Math.Atan2(r02, r22);
                    ez = Math.Atan2(2d * (x * y + w * z), 1d - 2d * (x * x + z * z));
                }
                else
                {
                    // Looking straight up or down: y and z turn about the same axis, so z is folded into y.
                    var r01 = 2d * (x * y - w * z);
                    var r00 = 1d - 2d * (y * y + z * z);
                    // Only y - z can be recovered looking one way and y + z the other, hence the
                    // sign change: Euler(90, 50, 20) reads back as (90, 30, 0).
                    ey = Math.Atan2(sinX > 0d ? r01 : -r01, r00);
                    ez = 0d;
                }

                const double toDegrees = 180d / Math.PI;
                return new Vector3(Wrap(ex * toDegrees), Wrap(ey * toDegrees), Wrap(ez * toDegrees));
            }
        }

        /// <summary>Rotates a vector by this rotation.</summary>
        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
    }

    /// <summary>
    /// The remainder keeps its sign, so -30 becomes 330. A tiny negative such as -1e-9 rounds to
    /// exactly 360 when 360 is added, and the last test turns that into 0, keeping results below
    /// 360.
    /// </summary>
    private static float Wrap(double degrees)
    {
        var d = (float)(degrees % 360d);
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 360f ? 0f : d;
    }
}
