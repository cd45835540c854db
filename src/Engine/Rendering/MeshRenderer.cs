namespace SmashHeat.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The mesh filter beside this renderer, found once and kept.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    /// <summary>The mesh to draw this frame, or null (no filter, no mesh, or destroyed).</summary>
    public Mesh? drawMesh => meshFilter?.sharedMesh is { IsDestroyed: false } m ? m : null;

    public override Bounds bounds
    {
        get
        {
            var m = drawMesh;
            if (m is null)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            return TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }

    /// <summary>The world box around a local box under <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var center = Vector3.Transform(local.center, matrix);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
