using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>
/// The dent code on a car body of about 6,000 vertices: the one-off chunk set-up, and one
/// impact through the chunks against the same displacement run over every vertex.
/// </summary>
[MemoryDiagnoser]
public class DeformerBenchmarks
{
    private Vector3[] _vertices = null!;
    private Bounds _bounds;
    private List<DeformChunk> _chunks = null!;
    private DeformChunk _everyVertex = null!;
    private readonly List<DeformChunk> _hit = new(64);
    private Vector3 _point;
    private MeshDeformer _deformer = null!;
    private bool _flip;

    /// <summary>Dent radius in metres: a light knock, a solid one, a heavy crash.</summary>
    [Params(0.1f, 0.2f, 0.5f)]
    public float Radius { get; set; }

    /// <summary>Grid cells per axis of the wreck template.</summary>
    [Params(2, 4)]
    public int Cells { get; set; }

    /// <summary>Vertex limit per chunk of the wreck template.</summary>
    [Params(100)]
    public int MaxVerts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var body = MeshBuilder.CarBody(new CarBodyShape { subdivisions = 32 });
        _vertices = body.vertices;
        _bounds = BoundsOf(_vertices);
        _chunks = DeformChunking.Build(_vertices, _bounds, Cells, MaxVerts);
        _everyVertex = new DeformChunk(_bounds, Enumerable.Range(0, _vertices.Length).ToList());

        // A point on the front of the body, where obstacles hit.
        _point = _vertices.OrderByDescending(v => v.Z).ThenBy(v => MathF.Abs(v.X)).First();

        using (BuildScope.Open())
        {
            var wreck = new GameObject("Wreck");
            wreck.AddComponent<MeshFilter>().sharedMesh = body;
            _deformer = wreck.AddComponent<MeshDeformer>();
            _deformer.minMaxDeformationRange = new Vector2(0f, Radius);
            _deformer.minChunksCubed = Cells;
            _deformer.maxVertsPerChunk = MaxVerts;
        }

        _deformer.SetupDeformChunks();
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    public int VertexCount => _vertices.Length;

    [Benchmark]
    public int ChunkSetUp() => DeformChunking.Build(_vertices, _bounds, Cells, MaxVerts).Count;

    [Benchmark(Baseline = true)]
    public int ImpactEveryVertex() => DeformImpact.DisplaceChunk(_everyVertex, _vertices, _point, NextImpact(), float.MaxValue, false);

    /// <summary>The chunk search and the dent of every chunk found, without skipping chunks out of reach.</summary>
    [Benchmark]
    public int ImpactChunked()
    {
        var v = NextImpact();
        DeformImpact.FindChunks(_chunks, _point, v.Length(), false, _hit);
        var moved = 0;
        foreach (var chunk in _hit)
        {
            moved += DeformImpact.DisplaceChunk(chunk, _vertices, _point, v, float.MaxValue, false);
        }

        return moved;
    }

    /// <summary>
    /// The whole component path: speed mapping, the inverse transform, the chunk search and
    /// the dent, skipping found chunks whose vertices all lie out of the dent's reach.
    /// </summary>
    [Benchmark]
    public void ImpactThroughDeformer() => _deformer.DeformMesh(_point, (_flip = !_flip) ? new Vector3(0f, 0f, -50f) : new Vector3(0f, 0f, 50f));

    // Alternating the direction keeps the body near its shape however many iterations run.
    private Vector3 NextImpact() => (_flip = !_flip) ? new Vector3(0f, 0f, -Radius) : new Vector3(0f, 0f, Radius);

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        return Bounds.FromMinMax(lo, hi);
    }
}
