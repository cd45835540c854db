/*
 * Turns the live particles a camera can see into plain quads and draws them with one shared
 * shader. Draw rebuilds everything for each call: it fills four parallel CPU arrays through
 * AddBillboard or AddCube, copies them slice by slice into GPU chunks, and issues one indexed draw
 * per slice. Chunk hands out the buffers and replaces any that are too small, while Reserve does
 * the same for the CPU arrays. The shader is loaded by the first Draw that has something to show,
 * so Draw and Dispose both need a current GL context.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Draws every live <see cref="ParticleSystem"/> as quads written into a few dynamic
/// buffers each camera pass: one camera-facing quad per billboard particle, six faces per
/// cube particle. Buffers only grow, so a steady effect allocates nothing; each starts as
/// large as the quads it first carries (a race's smoke needs a few hundred, and a full
/// buffer is 2.5 MB the software renderer keeps in memory).
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>
    /// Indices are 16-bit: 16383 quads make 65532 vertices, so the highest index, 65531, still fits
    /// a ushort.
    /// </summary>
    private const int QuadsPerChunk = 16383;
    private const int SmallestChunk = 256;
    /// <summary>
    /// Every cube vertex carries this U, outside the -1 to 1 that billboard corners use, so the two
    /// kinds stay distinguishable in one vertex format.
    /// </summary>
    private const float CubeU = 3f;

    private static readonly Vector3[] CubeNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>
    /// Parallel lists: _chunkQuads[i] is the number of quads _chunks[i] has room for, so both must
    /// change together.
    /// </summary>
    private readonly List<RlMesh> _chunks = new();
    private readonly List<int> _chunkQuads = new();
    /// <summary>
    /// These four arrays are indexed by the same vertex number and grow together in Reserve;
    /// colours take four bytes per vertex, hence 4096 for 1024 vertices.
    /// </summary>
    private Vector3[] _positions = new Vector3[1024];
    private Vector3[] _normals = new Vector3[1024];
    private Vector2[] _uvs = new Vector2[1024];
    private byte[] _colors = new byte[4096];
    private int _quads;

    private Shader _shader;
    private int _mvp, _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _fogColor, _fogRange;
    private bool _loaded;

    /// <summary>
    /// Set by each Draw call, so with several cameras it holds the last one's count, not a frame
    /// total.
    /// </summary>
    public int quadsDrawn { get; private set; }

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        _mvp = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        _lightDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientSky = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambientSky");
        _ambientGround = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambientGround");
        _viewPos = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogRange");
        _loaded = true;
    }

    /// <summary>Writes and draws the particles seen by a camera; returns the draw calls used.</summary>
    public int Draw(Camera camera, Matrix4x4 viewProj, int cullingMask)
    {
        // Starting again at zero overwrites the previous camera's quads; billboards depend on the
        // camera, so nothing can be reused.
        _quads = 0;
        var rotation = camera.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The camera looks along its local +Z, so the negated axis is a normal pointing back at
        // the viewer.
        var facing = -Vector3.Transform(Vector3.UnitZ, rotation);
        for (var s = 0; s < ParticleSystem.liveSystemCount; s++)
        {
            var system = ParticleSystem.GetLiveSystem(s);
            if (system is null || system.particleCount == 0 || (cullingMask & (1 << (system.gameObject.layer & 31))) == 0)
            {
                continue;
            }

            var cube = system.renderMode == ParticleSystemRenderMode.Cube;
            foreach (ref readonly var p in system.particles)
            {
                // An alpha of 0.004 is about one step of the 8-bit colour (1/255), so such a
                // particle would hardly show.
                if (p.size <= 0f || p.color.a <= 0.004f)
                {
                    continue;
                }

                if (cube)
                {
                    AddCube(p);
                }
                else
                {
                    AddBillboard(p, right, up, facing);
                }
            }
        }

        // Stored before the early return, so a pass without particles reports 0 instead of an old
        // count.
        quadsDrawn = _quads;
        if (_quads == 0)
        {
            return 0;
        }

        // The menu shows no particles: their program is compiled when the first ones are drawn.
        Load();
        var calls = 0;
        Rlgl.EnableShader(_shader.Id);
        // The engine's matrices are built for row vectors and raylib's for column vectors, hence
        // the transpose.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProj));
        SetFrameUniforms(camera.transform.position);
        // A billboard's corners turn the opposite way round its normal from a cube face's, so no
        // single cull side would suit both.
        Rlgl.DisableBackfaceCulling();
        // 20000 quads, for example, draw as two slices of 16383 and 3617, the second from a chunk
        // with room for 4096.
        for (var first = 0; first < _quads; first += QuadsPerChunk)
        {
            var count = Math.Min(QuadsPerChunk, _quads - first);
            var chunk = Chunk(first / QuadsPerChunk, count);
            var v = first * 4;
            var n = count * 4;
            fixed (Vector3* pp = &_positions[v])
            fixed (Vector3* pn = &_normals[v])
            fixed (Vector2* pt = &_uvs[v])
            fixed (byte* pc = &_colors[v * 4])
            {
                // Only the first n vertices are replaced. Whatever lies behind them is stale, but
                // the draw below stops at count * 6 indices and never reaches it.
                Raylib_cs.Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexVertices, pp, n * sizeof(Vector3), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexNormals, pn, n * sizeof(Vector3), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexTexCoords, pt, n * sizeof(Vector2), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(chunk, RlMesh.VboIdIndexColors, pc, n * 4, 0);
            }

            Rlgl.EnableVertexArray(chunk.VaoId);
            Rlgl.DrawVertexArrayElements(0, count * 6, null);
            calls++;
        }

        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>
    /// Emptying the lists and clearing _loaded lets a later Draw build everything again.
    /// </summary>
    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            Raylib_cs.Raylib.UnloadMesh(chunk);
        }

        _chunks.Clear();
        _chunkQuads.Clear();
        if (_loaded)
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
            _loaded = false;
        }
    }

    /// <summary>
    /// Rlgl.SetUniform writes to the program in use, so the particle shader must be enabled before
    /// this is called.
    /// </summary>
    private void SetFrameUniforms(Vector3 cameraPos)
    {
        var light = Light.main;
        var dir = light?.direction ?? -Vector3.UnitY;
        // Normalizing a zero vector would give NaN, so a degenerate direction falls back to
        // straight down.
        SetVec3(_lightDir, dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY);
        var lc = light is null ? Engine.Color.black : light.color * light.intensity;
        SetVec3(_lightColor, new Vector3(lc.r, lc.g, lc.b));
        var sky = RenderSettings.ambientSkyColor * RenderSettings.ambientIntensity;
        var ground = RenderSettings.ambientGroundColor * RenderSettings.ambientIntensity;
        SetVec3(_ambientSky, new Vector3(sky.r, sky.g, sky.b));
        SetVec3(_ambientGround, new Vector3(ground.r, ground.g, ground.b));
        SetVec3(_viewPos, cameraPos);
        var fc = RenderSettings.fogColor;
        var fog = new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f);
        Rlgl.SetUniform(_fogColor, &fog, (int)ShaderUniformDataType.Vec4, 1);
        var range = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private void AddBillboard(in Particle p, Vector3 right, Vector3 up, Vector3 facing)
    {
        var h = p.size * 0.5f;
        var r = right * h;
        var u = up * h;
        var v = Reserve();
        _positions[v] = p.position - r - u;
        _positions[v + 1] = p.position + r - u;
        _positions[v + 2] = p.position + r + u;
        _positions[v + 3] = p.position - r + u;
        _uvs[v] = new Vector2(-1f, -1f);
        _uvs[v + 1] = new Vector2(1f, -1f);
        _uvs[v + 2] = new Vector2(1f, 1f);
        _uvs[v + 3] = new Vector2(-1f, 1f);
        for (var i = 0; i < 4; i++)
        {
            _normals[v + i] = facing;
            PutColor(v + i, p.color);
        }
    }

    private void AddCube(in Particle p)
    {
        var h = p.size * 0.5f;
        foreach (var n in CubeNormals)
        {
            // Two axes across the face, so the four corners go round it.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product makes a × b equal n on every face: for n = +Y, a is +X and b is
            // -Z.
            var b = Vector3.Cross(n, a);
            var centre = p.position + n * h;
            var v = Reserve();
            _positions[v] = centre + (-a - b) * h;
            _positions[v + 1] = centre + (a - b) * h;
            _positions[v + 2] = centre + (a + b) * h;
            _positions[v + 3] = centre + (-a + b) * h;
            for (var i = 0; i < 4; i++)
            {
                _normals[v + i] = n;
                _uvs[v + i] = new Vector2(CubeU, 0f);
                PutColor(v + i, p.color);
            }
        }
    }

    /// <summary>
    /// Claims four vertices and returns the first one's index. It may replace the arrays, so call
    /// it before writing to them. One doubling is enough: quad 256 starts at vertex 1024, which no
    /// longer fits, and the arrays grow to 2048 vertices.
    /// </summary>
    private int Reserve()
    {
        var v = _quads * 4;
        if (v + 4 > _positions.Length)
        {
            var size = _positions.Length * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size * 4);
        }

        _quads++;
        return v;
    }

    private void PutColor(int vertex, Engine.Color c)
    {
        var i = vertex * 4;
        _colors[i] = ToByte(c.r);
        _colors[i + 1] = ToByte(c.g);
        _colors[i + 2] = ToByte(c.b);
        _colors[i + 3] = ToByte(c.a);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 becomes 128 and an over-bright 2.0 becomes
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The buffer for chunk <paramref name="index"/>, replaced by a larger one when it holds fewer than <paramref name="quads"/>.</summary>
    private RlMesh Chunk(int index, int quads)
    {
        if (index < _chunks.Count && _chunkQuads[index] >= quads)
        {
            return _chunks[index];
        }

        var capacity = SmallestChunk;
        // 300 quads get room for 512. 9000 would get 16384, which the cap below cuts to 16383;
        // that still suffices because Draw asks for no more.
        while (capacity < quads)
        {
            capacity *= 2;
        }

        capacity = Math.Min(capacity, QuadsPerChunk);
        var chunk = CreateChunk(capacity);
        if (index < _chunks.Count)
        {
            Raylib_cs.Raylib.UnloadMesh(_chunks[index]);
            _chunks[index] = chunk;
            _chunkQuads[index] = capacity;
        }
        else
        {
            // Draw asks for chunks in order from 0, so a missing index is the next one and Add
            // puts it in the right place.
            _chunks.Add(chunk);
            _chunkQuads.Add(capacity);
        }

        return chunk;
    }

    private static RlMesh CreateChunk(int quads)
    {
        var vertices = quads * 4;
        var rl = default(RlMesh);
        rl.VertexCount = vertices;
        rl.TriangleCount = quads * 2;
        NativeMeshArrays.Allocate(ref rl, vertices, quads * 6);
        // The index pattern is the same for each quad, two triangles sharing the corner v, so it
        // is written once here and later updates send vertices only.
        for (var q = 0; q < quads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            rl.Indices[i] = v;
            rl.Indices[i + 1] = (ushort)(v + 1);
            rl.Indices[i + 2] = (ushort)(v + 2);
            rl.Indices[i + 3] = v;
            rl.Indices[i + 4] = (ushort)(v + 2);
            rl.Indices[i + 5] = (ushort)(v + 3);
        }

        Raylib_cs.Raylib.UploadMesh(ref rl, true);
        // The returned struct keeps the GPU ids that UploadMesh filled in, which is what updating
        // and drawing need.
        NativeMeshArrays.Free(ref rl);
        return rl;
    }
}
