using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// The convex hull of a mesh's vertices. Concave meshes are wrapped in their hull too; build
/// concave scenery from several boxes instead. Hulls are computed once per mesh and change
/// of its vertices, and shared by every collider on that mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Up to this many hull points are used as they are; larger meshes are sampled down.
    private const int MaxDirectPoints = 300;
    private const int SampleSubdivisions = 3;

    private static readonly ConditionalWeakTable<Mesh, HullEntry> Hulls = new();

    private Mesh? _sharedMesh;
    private bool _convex = true;

    static MeshCollider() => StaticState.Register(static () => Hulls.Clear());

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            Invalidate();
        }
    }

    /// <summary>Always treated as convex; kept for content that sets it.</summary>
    public bool convex
    {
        get => _convex;
        set => _convex = value;
    }

    internal override RigidBodyShape? CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (_sharedMesh is null || _sharedMesh.IsDestroyed || _sharedMesh.vertexCount < 4)
        {
            return null;
        }

        var entry = Hulls.GetOrCreateValue(_sharedMesh);
        if (entry.Prototype is null || entry.Version != _sharedMesh.version)
        {
            entry.Prototype = BuildHull(_sharedMesh);
            entry.Version = _sharedMesh.version;
        }

        return entry.Prototype?.Clone();
    }

    private static PointCloudShape? BuildHull(Mesh mesh)
    {
        var source = mesh.vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            points[i] = source[i];
        }

        try
        {
            if (points.Length <= MaxDirectPoints)
            {
                return new PointCloudShape(points);
            }

            var sampled = ShapeHelper.SampleHull(points, SampleSubdivisions);
            return new PointCloudShape(sampled);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshCollider: the mesh \"{mesh.name}\" encloses no volume, so it gets no collider ({e.Message}).");
            return null;
        }
    }

    private sealed class HullEntry
    {
        public int Version;
        public PointCloudShape? Prototype;
    }
}
