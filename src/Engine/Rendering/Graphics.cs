namespace SmashHeat.Engine;

/// <summary>One mesh drawn for a single frame without a game object (particles, debug shapes).</summary>
public readonly struct QueuedDraw
{
    public QueuedDraw(Mesh mesh, Matrix4x4 matrix, Material material, int layer, int subMeshIndex)
    {
        this.mesh = mesh;
        this.matrix = matrix;
        this.material = material;
        this.layer = layer;
        this.subMeshIndex = subMeshIndex;
    }

    public Mesh mesh { get; }

    public Matrix4x4 matrix { get; }

    public Material material { get; }

    public int layer { get; }

    /// <summary>The sub-mesh to draw; negative draws all of them with the one material.</summary>
    public int subMeshIndex { get; }
}

/// <summary>Immediate drawing: meshes queued here are drawn this frame by every camera, then forgotten.</summary>
public static class Graphics
{
    private static QueuedDraw[] _queue = new QueuedDraw[256];
    private static int _count;
    private static bool _clearerAdded;

    static Graphics() => StaticState.Register(() =>
    {
        Array.Clear(_queue, 0, _count);
        _count = 0;
        _clearerAdded = false;
    });

    /// <summary>The draws queued so far this frame.</summary>
    public static ReadOnlySpan<QueuedDraw> queuedDraws => new(_queue, 0, _count);

    /// <summary>Draws <paramref name="mesh"/> at <paramref name="matrix"/> (world, row vectors) this frame only.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, int subMeshIndex = -1)
    {
        if (!_clearerAdded)
        {
            _clearerAdded = true;
            EngineLoop.GetSystem<QueueClearer>();
        }

        if (_count == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
        }

        _queue[_count++] = new QueuedDraw(mesh, matrix, material, layer, subMeshIndex);
    }

    internal static void Clear()
    {
        Array.Clear(_queue, 0, _count);
        _count = 0;
    }

    private sealed class QueueClearer : EngineSystem
    {
        public override void EndOfFrame() => Clear();
    }
}
