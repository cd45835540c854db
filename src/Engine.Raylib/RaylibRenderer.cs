using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Draws each frame through raylib: every live camera (render-texture cameras first, then
/// window cameras, each by depth) sees the live renderers on its culling mask, lit by the
/// main directional light with hemisphere ambient, emission and distance fog, over the
/// gradient sky or a solid colour, with blob shadows under flagged renderers and blended
/// surfaces last. Then the overlay passes draw on top.
/// The engine's world is left-handed; the view matrix mirrors z for OpenGL, so the
/// triangles' clockwise front faces are drawn with the front-face winding flipped to match.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int SweepInterval = 300;
    private const int EvictAfterFrames = 600;

    private readonly List<GpuMesh> _gpuMeshes = new(256);
    private readonly List<RenderTextureHandle> _renderTextures = new();
    private readonly List<IOverlayPass> _overlays = new();
    private readonly HashSet<IOverlayPass> _failedOverlays = new(ReferenceEqualityComparer.Instance);
    private readonly Material _fallbackMaterial = new(new Engine.Color(0.7f, 0.7f, 0.7f)) { name = "Fallback" };
    private readonly TransparentComparer _transparentComparer = new();
    private readonly ParticleBatch _particles = new();
    private Camera[] _cameraOrder = new Camera[8];
    private TransparentDraw[] _transparent = new TransparentDraw[64];
    private int _transparentCount;
    private readonly Vector4[] _frustum = new Vector4[6];

    private Shader _lit;
    private Shader _sky;
    private Shader _blob;
    private LitLocations _litLoc;
    private int _skyInvViewProj, _skyTop, _skyHorizon, _skyBottom, _skySunDir, _skySunColor, _skyFog;
    private int _blobMvp, _blobModel, _blobStrength, _blobViewPos, _blobFog, _blobFogRange;
    private Mesh _skyQuad = null!;
    private Mesh _blobQuad = null!;
    private bool _initialized;
    private bool _cullEnabled;
    private string? _screenshotPath;

    /// <summary>Draw calls issued during the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Triangles drawn during the last frame.</summary>
    public int trianglesDrawn { get; private set; }

    /// <summary>Meshes with a GPU copy right now.</summary>
    public int uploadedMeshCount => _gpuMeshes.Count;

    /// <summary>True if the last screenshot asked for was written.</summary>
    public bool lastScreenshotSaved { get; private set; }

    /// <summary>The colour the window is cleared to where no camera draws.</summary>
    public Engine.Color letterboxColor { get; set; } = Engine.Color.black;

    /// <summary>Loads shaders and helper meshes; needs the window's GL context.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        GlExtras.Load();
        _lit = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _blob = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
        _litLoc = new LitLocations(_lit);
        _skyInvViewProj = Loc(_sky, "invViewProj");
        _skyTop = Loc(_sky, "skyTop");
        _skyHorizon = Loc(_sky, "skyHorizon");
        _skyBottom = Loc(_sky, "skyBottom");
        _skySunDir = Loc(_sky, "sunDir");
        _skySunColor = Loc(_sky, "sunColor");
        _skyFog = Loc(_sky, "fogColor");
        _blobMvp = Loc(_blob, "mvp");
        _blobModel = Loc(_blob, "matModel");
        _blobStrength = Loc(_blob, "strength");
        _blobViewPos = Loc(_blob, "viewPos");
        _blobFog = Loc(_blob, "fogColor");
        _blobFogRange = Loc(_blob, "fogRange");

        _skyQuad = new Mesh("SkyQuad")
        {
            vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) },
        };
        _skyQuad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        _blobQuad = MeshBuilder.Plane(2f, 2f);
        _particles.Load();
        _initialized = true;
    }

    public void AddOverlayPass(IOverlayPass pass)
    {
        if (!_overlays.Contains(pass))
        {
            _overlays.Add(pass);
        }
    }

    public bool RemoveOverlayPass(IOverlayPass pass) => _overlays.Remove(pass);

    public IReadOnlyList<IOverlayPass> overlayPasses => _overlays;

    /// <summary>Saves the next frame, as drawn (overlays included), as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void Render()
    {
        Initialize();
        var frame = Time.frameCount;
        drawCalls = 0;
        trianglesDrawn = 0;

        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.ClearColor(ToByte(letterboxColor.r), ToByte(letterboxColor.g), ToByte(letterboxColor.b), 255);
        Rlgl.ClearScreenBuffers();
        ReleaseRenderTextures();

        var count = SortCameras();
        for (var i = 0; i < count; i++)
        {
            RenderCamera(_cameraOrder[i], frame);
            _cameraOrder[i] = null!;
        }

        DrawOverlays();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            lastScreenshotSaved = SaveScreenshot(path);
        }

        Raylib_cs.Raylib.EndDrawing();
        if (frame % SweepInterval == 0)
        {
            SweepMeshes(frame);
        }
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed as needed (vertices at most once per frame).</summary>
    internal GpuMesh Prepare(Mesh mesh, int frame)
    {
        if (mesh.gpuHandle is not GpuMesh gpu || !ReferenceEquals(gpu.owner, this))
        {
            gpu = new GpuMesh(mesh, this);
            mesh.gpuHandle = gpu;
            _gpuMeshes.Add(gpu);
        }

        gpu.Sync(frame);
        gpu.lastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Uploads or refreshes a mesh now; for tools and benchmarks.</summary>
    public void Upload(Mesh mesh) => Prepare(mesh, Time.frameCount);

    /// <summary>Re-sends a mesh's vertices now even if it was sent this frame; for benchmarks.</summary>
    public void ForceVertexUpload(Mesh mesh)
    {
        var gpu = Prepare(mesh, Time.frameCount);
        gpu.UpdateVertices();
    }

    /// <summary>The raylib texture a camera renders <paramref name="texture"/> into, once it has been drawn.</summary>
    public static bool TryGetTexture(RenderTexture texture, out Texture2D result)
    {
        if (texture.gpuHandle is RenderTextureHandle h && !texture.IsDestroyed)
        {
            result = h.target.Texture;
            return true;
        }

        result = default;
        return false;
    }

    /// <summary>Draws a render texture upright into <paramref name="destination"/> (window pixels), for picture-in-picture.</summary>
    public static bool DrawRenderTexture(RenderTexture texture, Rectangle destination, RlColor tint)
    {
        if (!TryGetTexture(texture, out var tex))
        {
            return false;
        }

        // GL textures start at the bottom row; a negative source height turns them upright.
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, -tex.Height), destination, Vector2.Zero, 0f, tint);
        return true;
    }

    public void Dispose()
    {
        foreach (var g in _gpuMeshes)
        {
            g.Unload();
            if (ReferenceEquals(g.source.gpuHandle, g))
            {
                g.source.gpuHandle = null;
            }
        }

        _gpuMeshes.Clear();
        foreach (var h in _renderTextures)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(h.target);
            h.owner.gpuHandle = null;
        }

        _renderTextures.Clear();
        _particles.Dispose();
        if (_initialized)
        {
            Raylib_cs.Raylib.UnloadShader(_lit);
            Raylib_cs.Raylib.UnloadShader(_sky);
            Raylib_cs.Raylib.UnloadShader(_blob);
            _initialized = false;
        }
    }

    private int SortCameras()
    {
        var cameras = RenderRegistry.cameras;
        if (_cameraOrder.Length < cameras.Count)
        {
            _cameraOrder = new Camera[cameras.Count * 2];
        }

        var n = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            _cameraOrder[n++] = cameras[i];
        }

        // Insertion sort (few cameras, no allocation): texture cameras first, then by depth.
        for (var i = 1; i < n; i++)
        {
            var c = _cameraOrder[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _cameraOrder[j]))
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }

            _cameraOrder[j + 1] = c;
        }

        return n;

        static bool Before(Camera a, Camera b)
        {
            var aTex = a.targetTexture is not null;
            var bTex = b.targetTexture is not null;
            return aTex != bTex ? aTex : a.depth < b.depth;
        }
    }

    private void RenderCamera(Camera camera, int frame)
    {
        var texture = camera.targetTexture is { IsDestroyed: false } t ? t : null;
        int targetW, targetH;
        float scaleX, scaleY;
        Rlgl.DrawRenderBatchActive();
        if (texture is not null)
        {
            var handle = GetRenderTexture(texture);
            Raylib_cs.Raylib.BeginTextureMode(handle.target);
            targetW = texture.width;
            targetH = texture.height;
            scaleX = scaleY = 1f;
            texture.lastRenderedFrame = frame;
        }
        else
        {
            targetW = Raylib_cs.Raylib.GetRenderWidth();
            targetH = Raylib_cs.Raylib.GetRenderHeight();
            scaleX = targetW / (float)Math.Max(1, Screen.width);
            scaleY = targetH / (float)Math.Max(1, Screen.height);
        }

        var pr = camera.pixelRect;
        var vx = (int)MathF.Round(pr.x * scaleX);
        var vw = (int)MathF.Round(pr.width * scaleX);
        var vh = (int)MathF.Round(pr.height * scaleY);
        var vy = targetH - (int)MathF.Round(pr.y * scaleY) - vh;
        if (vw <= 0 || vh <= 0)
        {
            if (texture is not null)
            {
                Raylib_cs.Raylib.EndTextureMode();
            }

            return;
        }

        Camera.current = camera;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var view = camera.worldToCameraMatrix;
        var viewProj = view * camera.projectionMatrix;
        var cameraPos = camera.transform.position;
        Clear(camera, viewProj, cameraPos);
        ExtractFrustum(viewProj);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        BeginFrontFaces();
        Rlgl.EnableShader(_lit.Id);
        SetFrameUniforms(cameraPos);

        _transparentCount = 0;
        var mask = camera.cullingMask;
        var renderers = RenderRegistry.renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer r && (mask & (1 << (r.gameObject.layer & 31))) != 0)
            {
                DrawRenderer(r, viewProj, cameraPos, frame);
            }
        }

        var queued = Graphics.queuedDraws;
        for (var i = 0; i < queued.Length; i++)
        {
            ref readonly var q = ref queued[i];
            if ((mask & (1 << (q.layer & 31))) != 0 && q.mesh is { IsDestroyed: false } && q.material is { IsDestroyed: false })
            {
                DrawQueued(q, viewProj, cameraPos, frame);
            }
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawBlobShadows(mask, viewProj, cameraPos);
        DrawTransparent(viewProj, frame);
        drawCalls += _particles.Draw(camera, viewProj, mask);

        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        EndFrontFaces();
        Rlgl.DisableScissorTest();
        Camera.current = null;
        if (texture is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, targetW, targetH);
        }
    }

    private void Clear(Camera camera, Matrix4x4 viewProj, Vector3 cameraPos)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = camera.backgroundColor;
                Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                Rlgl.ClearScreenBuffers();
                break;
            }

            case CameraClearFlags.Skybox:
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                DrawSky(viewProj, cameraPos);
                break;
            case CameraClearFlags.Depth:
                GlExtras.ClearDepth();
                break;
        }
    }

    private void DrawSky(Matrix4x4 viewProj, Vector3 cameraPos)
    {
        if (!Matrix4x4.Invert(viewProj, out var inverse))
        {
            return;
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(_sky.Id);
        Rlgl.SetUniformMatrix(_skyInvViewProj, Matrix4x4.Transpose(inverse));
        SetVec3(_skyTop, RenderSettings.skyTopColor);
        SetVec3(_skyHorizon, RenderSettings.skyHorizonColor);
        SetVec3(_skyBottom, RenderSettings.skyBottomColor);
        var sun = Light.main;
        var sunDir = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.direction);
        SetVec3(_skySunDir, sunDir);
        SetVec3(_skySunColor, sun is null ? Engine.Color.black : sun.color * sun.intensity);
        SetFog(_skyFog, -1);
        var gpu = Prepare(_skyQuad, Time.frameCount);
        DrawRange(gpu, 0);
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(Vector3 cameraPos)
    {
        var light = Light.main;
        var dir = light is null ? new Vector3(0f, -1f, 0f) : light.direction;
        SetVec3(_litLoc.lightDir, dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY);
        SetVec3(_litLoc.lightColor, light is null ? Engine.Color.black : light.color * light.intensity);
        var ambient = RenderSettings.ambientIntensity;
        SetVec3(_litLoc.ambientSky, RenderSettings.ambientSkyColor * ambient);
        SetVec3(_litLoc.ambientGround, RenderSettings.ambientGroundColor * ambient);
        SetVec3(_litLoc.viewPos, cameraPos);
        SetFog(_litLoc.fogColor, _litLoc.fogRange);
    }

    private void DrawRenderer(MeshRenderer r, Matrix4x4 viewProj, Vector3 cameraPos, int frame)
    {
        var mesh = r.drawMesh;
        if (mesh is null || mesh.vertexCount == 0)
        {
            return;
        }

        var world = r.transform.localToWorldMatrix;
        var box = MeshRenderer.TransformBounds(mesh.bounds, world);
        if (!Visible(box))
        {
            return;
        }

        var gpu = Prepare(mesh, frame);
        var subMeshes = mesh.subMeshCount;
        var prepared = false;
        for (var s = 0; s < subMeshes; s++)
        {
            var material = r.GetSlotMaterial(s) ?? _fallbackMaterial;
            if (material.isTransparent)
            {
                AddTransparent(new TransparentDraw(gpu, s, world, material, Vector3.DistanceSquared(box.center, cameraPos)));
                continue;
            }

            if (!prepared)
            {
                SetObjectMatrices(world, viewProj);
                prepared = true;
            }

            SetMaterial(material);
            DrawRange(gpu, s);
        }
    }

    private void DrawQueued(in QueuedDraw q, Matrix4x4 viewProj, Vector3 cameraPos, int frame)
    {
        if (q.mesh.vertexCount == 0)
        {
            return;
        }

        var box = MeshRenderer.TransformBounds(q.mesh.bounds, q.matrix);
        if (!Visible(box))
        {
            return;
        }

        var gpu = Prepare(q.mesh, frame);
        var first = q.subMeshIndex < 0 ? 0 : Math.Min(q.subMeshIndex, q.mesh.subMeshCount - 1);
        var last = q.subMeshIndex < 0 ? q.mesh.subMeshCount - 1 : first;
        for (var s = first; s <= last; s++)
        {
            if (q.material.isTransparent)
            {
                AddTransparent(new TransparentDraw(gpu, s, q.matrix, q.material, Vector3.DistanceSquared(box.center, cameraPos)));
                continue;
            }

            SetObjectMatrices(q.matrix, viewProj);
            SetMaterial(q.material);
            DrawRange(gpu, s);
        }
    }

    private void DrawTransparent(Matrix4x4 viewProj, int frame)
    {
        if (_transparentCount == 0)
        {
            return;
        }

        Array.Sort(_transparent, 0, _transparentCount, _transparentComparer);
        Rlgl.EnableShader(_lit.Id);
        for (var i = 0; i < _transparentCount; i++)
        {
            ref var d = ref _transparent[i];
            SetObjectMatrices(d.world, viewProj);
            SetMaterial(d.material);
            DrawRange(d.gpu, d.subMesh);
            d = default;
        }

        _transparentCount = 0;
    }

    private void DrawBlobShadows(int mask, Matrix4x4 viewProj, Vector3 cameraPos)
    {
        var renderers = RenderRegistry.renderers;
        var started = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castBlobShadow || (mask & (1 << (r.gameObject.layer & 31))) == 0 || r is not MeshRenderer mr || mr.drawMesh is not { } mesh)
            {
                continue;
            }

            var t = r.transform;
            var box = r.bounds;
            var ground = RenderSettings.GroundHeightAt(box.center);
            var height = MathF.Max(0f, box.min.Y - ground);
            var fade = 1f - Mathf.Clamp01(height / MathF.Max(0.01f, RenderSettings.blobShadowFadeHeight));
            var strength = Mathf.Clamp01(r.blobShadowStrength) * fade;
            if (strength <= 0.001f)
            {
                continue;
            }

            var size = r.blobShadowSize;
            if (size.X <= 0f || size.Y <= 0f)
            {
                var scale = t.lossyScale;
                var local = mesh.bounds.size;
                size = new Vector2(MathF.Abs(local.X * scale.X), MathF.Abs(local.Z * scale.Z)) * 1.2f;
            }

            size *= 1f + height * 0.15f;
            var forward = t.forward;
            var yaw = MathF.Atan2(forward.X, forward.Z);
            var world = Matrix4x4.CreateScale(size.X * 0.5f, 1f, size.Y * 0.5f)
                * Matrix4x4.CreateRotationY(yaw)
                * Matrix4x4.CreateTranslation(box.center.X, ground + 0.03f, box.center.Z);
            if (!Visible(MeshRenderer.TransformBounds(_blobQuad.bounds, world)))
            {
                continue;
            }

            if (!started)
            {
                started = true;
                Rlgl.EnableShader(_blob.Id);
                SetVec3(_blobViewPos, cameraPos);
                SetFog(_blobFog, _blobFogRange);
            }

            Rlgl.SetUniformMatrix(_blobMvp, Matrix4x4.Transpose(world * viewProj));
            Rlgl.SetUniformMatrix(_blobModel, Matrix4x4.Transpose(world));
            SetFloat(_blobStrength, strength);
            DrawRange(Prepare(_blobQuad, Time.frameCount), 0);
        }

        if (started)
        {
            Rlgl.EnableShader(_lit.Id);
        }
    }

    private void SetObjectMatrices(Matrix4x4 world, Matrix4x4 viewProj)
    {
        // GL takes column vectors: each row-vector matrix goes up transposed. The normal
        // matrix is the inverse transpose, which transposed once more is just the inverse.
        Rlgl.SetUniformMatrix(_litLoc.mvp, Matrix4x4.Transpose(world * viewProj));
        Rlgl.SetUniformMatrix(_litLoc.model, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(_litLoc.normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    private void SetMaterial(Material m)
    {
        var c = m.color;
        var color = new Vector4(c.r, c.g, c.b, c.a);
        Rlgl.SetUniform(_litLoc.colDiffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(_litLoc.emission, m.emissionColor);
        var surface = new Vector4(m.glossiness, m.isLit ? 1f : 0f, m.doubleSided ? 1f : 0f, 0f);
        Rlgl.SetUniform(_litLoc.surface, &surface, (int)ShaderUniformDataType.Vec4, 1);
        SetCulling(!m.doubleSided);
    }

    private void DrawRange(GpuMesh gpu, int subMesh)
    {
        foreach (var part in gpu.parts)
        {
            if (subMesh >= part.ranges.Length)
            {
                continue;
            }

            var range = part.ranges[subMesh];
            if (range.count == 0)
            {
                continue;
            }

            Rlgl.EnableVertexArray(part.mesh.VaoId);
            Rlgl.DrawVertexArrayElements(range.offset, range.count, null);
            drawCalls++;
            trianglesDrawn += range.count / 3;
        }

        Rlgl.DisableVertexArray();
    }

    private void AddTransparent(in TransparentDraw draw)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }

        _transparent[_transparentCount++] = draw;
    }

    private void BeginFrontFaces()
    {
        Rlgl.EnableBackfaceCulling();
        _cullEnabled = true;
        if (GlExtras.canSetFrontFace)
        {
            GlExtras.FrontFace(GlExtras.Cw);
            Rlgl.SetCullFace(1);
        }
        else
        {
            Rlgl.SetCullFace(0);
        }
    }

    private static void EndFrontFaces()
    {
        if (GlExtras.canSetFrontFace)
        {
            GlExtras.FrontFace(GlExtras.Ccw);
        }

        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    private void SetCulling(bool on)
    {
        if (on == _cullEnabled)
        {
            return;
        }

        _cullEnabled = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    private void ExtractFrustum(Matrix4x4 m)
    {
        // Row-vector clip = p * M: the planes are sums and differences of M's columns.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c3 + c0;
        _frustum[1] = c3 - c0;
        _frustum[2] = c3 + c1;
        _frustum[3] = c3 - c1;
        _frustum[4] = c3 + c2;
        _frustum[5] = c3 - c2;
    }

    private bool Visible(Bounds box)
    {
        var c = box.center;
        var radius = box.extents.Length();
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, c) + p.W < -radius * n.Length())
            {
                return false;
            }
        }

        return true;
    }

    private RenderTextureHandle GetRenderTexture(RenderTexture texture)
    {
        if (texture.gpuHandle is RenderTextureHandle h && ReferenceEquals(h.renderer, this))
        {
            return h;
        }

        var target = Raylib_cs.Raylib.LoadRenderTexture(texture.width, texture.height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var handle = new RenderTextureHandle(texture, target, this);
        texture.gpuHandle = handle;
        _renderTextures.Add(handle);
        return handle;
    }

    private void ReleaseRenderTextures()
    {
        for (var i = _renderTextures.Count - 1; i >= 0; i--)
        {
            var h = _renderTextures[i];
            if (h.owner.IsDestroyed || h.owner.releasePending)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(h.target);
                h.owner.gpuHandle = null;
                h.owner.releasePending = false;
                _renderTextures.RemoveAt(i);
            }
        }
    }

    private void SweepMeshes(int frame)
    {
        for (var i = _gpuMeshes.Count - 1; i >= 0; i--)
        {
            var g = _gpuMeshes[i];
            if (g.source.IsDestroyed || frame - g.lastUsedFrame > EvictAfterFrames)
            {
                g.Unload();
                if (ReferenceEquals(g.source.gpuHandle, g))
                {
                    g.source.gpuHandle = null;
                }

                _gpuMeshes.RemoveAt(i);
            }
        }
    }

    private void DrawOverlays()
    {
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < _overlays.Count; i++)
        {
            var pass = _overlays[i];
            try
            {
                pass.Draw();
            }
            catch (Exception e)
            {
                // One report per pass: a pass that throws every frame would flood the log.
                if (_failedOverlays.Add(pass))
                {
                    Log.Error($"{e.GetType().Name} in overlay pass {pass.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
        }
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Written beside the target under a .png name (raylib picks the format by
            // extension), then moved over it, so a reader never sees half a picture.
            var temporary = path + ".part.png";
            if (!Raylib_cs.Raylib.ExportImage(image, temporary))
            {
                Log.Error($"Could not write the screenshot \"{path}\".");
                return false;
            }

            File.Move(temporary, path, overwrite: true);
            Log.Info($"Screenshot saved to \"{path}\" ({image.Width}x{image.Height}).");
            return true;
        }
        catch (IOException e)
        {
            Log.Error($"Could not write the screenshot \"{path}\": {e.Message}");
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Could not write the screenshot \"{path}\": {e.Message}");
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static void SetFog(int colorLoc, int rangeLoc)
    {
        var fc = RenderSettings.fogColor;
        var fog = new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f);
        Rlgl.SetUniform(colorLoc, &fog, (int)ShaderUniformDataType.Vec4, 1);
        if (rangeLoc >= 0)
        {
            var range = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
            Rlgl.SetUniform(rangeLoc, &range, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    private static void SetVec3(int loc, Engine.Color c)
    {
        var v = new Vector3(c.r, c.g, c.b);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int loc, float f) => Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);

    private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            mvp = Loc(s, "mvp");
            model = Loc(s, "matModel");
            normal = Loc(s, "matNormal");
            colDiffuse = Loc(s, "colDiffuse");
            emission = Loc(s, "emission");
            surface = Loc(s, "surface");
            lightDir = Loc(s, "lightDir");
            lightColor = Loc(s, "lightColor");
            ambientSky = Loc(s, "ambientSky");
            ambientGround = Loc(s, "ambientGround");
            viewPos = Loc(s, "viewPos");
            fogColor = Loc(s, "fogColor");
            fogRange = Loc(s, "fogRange");
        }

        public int mvp { get; }
        public int model { get; }
        public int normal { get; }
        public int colDiffuse { get; }
        public int emission { get; }
        public int surface { get; }
        public int lightDir { get; }
        public int lightColor { get; }
        public int ambientSky { get; }
        public int ambientGround { get; }
        public int viewPos { get; }
        public int fogColor { get; }
        public int fogRange { get; }
    }

    private struct TransparentDraw
    {
        public TransparentDraw(GpuMesh gpu, int subMesh, Matrix4x4 world, Material material, float distanceSquared)
        {
            this.gpu = gpu;
            this.subMesh = subMesh;
            this.world = world;
            this.material = material;
            this.distanceSquared = distanceSquared;
        }

        public GpuMesh gpu;
        public int subMesh;
        public Matrix4x4 world;
        public Material material;
        public float distanceSquared;
    }

    /// <summary>Far to near, so blended surfaces cover what lies behind them.</summary>
    private sealed class TransparentComparer : IComparer<TransparentDraw>
    {
        public int Compare(TransparentDraw x, TransparentDraw y) => y.distanceSquared.CompareTo(x.distanceSquared);
    }

    private sealed class RenderTextureHandle
    {
        public RenderTextureHandle(RenderTexture owner, RenderTexture2D target, RaylibRenderer renderer)
        {
            this.owner = owner;
            this.target = target;
            this.renderer = renderer;
        }

        public RaylibRenderer renderer { get; }

        public RenderTexture owner { get; }

        public RenderTexture2D target { get; }
    }
}
