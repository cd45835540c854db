/*
 * Renders the frame camera by camera from a list of draws that is rebuilt for each one. Render
 * sorts the cameras and passes each to RenderCamera, where Collect culls and sorts the draws,
 * UploadInstances writes their per-instance data into one GPU buffer, and DrawInstanced reads it
 * back by offset. The item, run and instance arrays are shared scratch space, valid only within
 * one camera's pass. _surface and _cullEnabled mirror GL state to skip repeated calls, so code
 * that changes that state directly must keep them in step. GPU copies are made on first use
 * through Prepare and GetRenderTexture, and freed by the sweeps or by Dispose. Everything that
 * touches GL needs the window's context to be current.
 */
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
    /// <summary>
    /// Meshes are checked on every 300th frame and dropped after more than 600 unused frames, so
    /// with a render each frame an idle mesh goes 601 to 900 frames after its last use.
    /// </summary>
    private const int SweepInterval = 300;
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Prepare adds to this list; SweepMeshes and Dispose take entries out and unload them.
    /// </summary>
    private readonly List<GpuMesh> _gpuMeshes = new(256);
    private readonly List<RenderTextureHandle> _renderTextures = new();
    private readonly List<IOverlayPass> _overlays = new();
    /// <summary>
    /// Passes whose exception has been logged. Compared by reference, so a pass that overrides
    /// Equals cannot silence another.
    /// </summary>
    private readonly HashSet<IOverlayPass> _failedOverlays = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stands in for a material slot that is empty, so the sub-mesh is still drawn.
    /// </summary>
    private readonly Material _fallbackMaterial = new(new Engine.Color(0.7f, 0.7f, 0.7f)) { name = "Fallback" };
    // Sorting through cached delegates: passing a comparer object would allocate a delegate per sort.
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    /// <summary>
    /// The operands are swapped to sort in descending order.
    /// </summary>
    private static readonly Comparison<DrawItem> FarToNear = (x, y) => y.distanceSquared.CompareTo(x.distanceSquared);
    private static readonly Comparison<Run> NearestFirst = (x, y) => x.nearest.CompareTo(y.nearest);
    private readonly ParticleBatch _particles = new();
    /// <summary>
    /// Filled by SortCameras and emptied again by Render as each camera is drawn.
    /// </summary>
    private Camera[] _cameraOrder = new Camera[8];
    /// <summary>
    /// Only the first _opaqueCount entries are meaningful; the same holds for the blended list and
    /// the runs with their own counts.
    /// </summary>
    private DrawItem[] _opaque = new DrawItem[512];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[64];
    private int _transparentCount;
    private InstanceData[] _instances = new InstanceData[512];
    private Run[] _runs = new Run[64];
    private int _runCount;
    /// <summary>
    /// Squared, to compare without a square root; infinity while fog does not limit the view.
    /// </summary>
    private float _cullDistanceSquared;
    private uint _instanceBuffer;
    private int _instanceCapacity;
    /// <summary>
    /// Ids only increase, and CompareOpaque sorts by them to bring draws of one mesh together.
    /// </summary>
    private int _nextMeshId;
    /// <summary>
    /// The surface uniform last sent to the lit shader. Real surfaces hold only 0 and 1, so -1
    /// matches none and forces the next SetSurface to send.
    /// </summary>
    private Vector4 _surface = new(-1f);
    /// <summary>
    /// Planes of the current camera as (normal, offset), not normalized; a point inside gives a
    /// positive value for all six.
    /// </summary>
    private readonly Vector4[] _frustum = new Vector4[6];

    private Shader _lit;
    private Shader _sky;
    private Shader _blob;
    private LitLocations _litLoc;
    private int _skyForward, _skyRight, _skyUp, _skyTop, _skyHorizon, _skyBottom, _skySunDir, _skySunColor, _skyFog;
    private int _blobMvp, _blobModel, _blobStrength, _blobViewPos, _blobFog, _blobFogRange;
    private Mesh _skyQuad = null!;
    private Mesh _blobQuad = null!;
    private bool _initialized;
    /// <summary>
    /// What backface culling was last set to during a camera pass, so SetCulling can skip calls
    /// that change nothing.
    /// </summary>
    private bool _cullEnabled;
    /// <summary>
    /// The pending request, or null. A second request before the next Render replaces the first.
    /// </summary>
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
        // Render and CompileAhead both call this, so repeated calls must cost nothing.
        if (_initialized)
        {
            return;
        }

        // Comes first because the front-face and depth-clear helpers used while drawing belong to
        // GlExtras.
        GlExtras.Load();
        _lit = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _blob = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
        _litLoc = new LitLocations(_lit);
        _skyForward = Loc(_sky, "rayForward");
        _skyRight = Loc(_sky, "rayRight");
        _skyUp = Loc(_sky, "rayUp");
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

        // DrawSky sends ray vectors but no matrix, so these corners at -1 and 1 are the viewport's
        // own corners.
        _skyQuad = new Mesh("SkyQuad")
        {
            vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) },
        };
        _skyQuad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        _blobQuad = MeshBuilder.Plane(2f, 2f);
        _initialized = true;
    }

    /// <summary>
    /// Software GL (llvmpipe) compiles a program's machine code at its first draw in each
    /// state, not when it is linked. This draws each 3D program once, in the state a frame
    /// draws it in, with nothing that reaches a pixel (a zero-sized instance, an empty
    /// scissor), so a start that has the GL thread waiting anyway pays for it there and not in
    /// the first frame.
    /// </summary>
    public void CompileAhead()
    {
        Initialize();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 0, 0);
        // No frame may have been drawn yet, so the instance buffer has to be created before
        // anything can be written to it.
        EnsureInstanceCapacity(1);
        var nothing = default(InstanceData);
        Rlgl.UpdateVertexBuffer(_instanceBuffer, &nothing, sizeof(InstanceData), 0);
        var quad = Prepare(_blobQuad, Time.frameCount);

        // The three groups of state below follow RenderCamera's order: opaque, sky, blended. If
        // the state there changes, change it here too, or the warmed-up variant is no longer the
        // one a frame uses.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        BeginFrontFaces();
        Rlgl.EnableShader(_lit.Id);
        DrawInstanced(quad, 0, 0, 1);
        Rlgl.DisableShader();

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        DrawRange(Prepare(_skyQuad, Time.frameCount), 0);
        Rlgl.DisableShader();

        Rlgl.EnableColorBlend();
        Rlgl.EnableShader(_blob.Id);
        DrawRange(quad, 0);
        // The lit program is drawn a second time because blended surfaces use it with blending on
        // and depth writes off, a different state from the opaque pass.
        Rlgl.EnableShader(_lit.Id);
        DrawInstanced(quad, 0, 0, 1);
        Rlgl.DisableShader();

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        EndFrontFaces();
        // Culling was switched off above without SetCulling, and EndFrontFaces has just turned it
        // on, so the mirror is set to match.
        _cullEnabled = true;
        Rlgl.DisableScissorTest();
        // The warm-up draws went through the counting helpers; they must not show up as part of a
        // frame.
        drawCalls = 0;
        trianglesDrawn = 0;
    }

    public void AddOverlayPass(IOverlayPass pass)
    {
        // Adding a pass twice has no effect, so it is drawn once per frame and keeps its first
        // place in the order.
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
        // Clears the whole window first, because each camera later clears only its own rectangle.
        Rlgl.ClearColor(Color.ToByte(letterboxColor.r), Color.ToByte(letterboxColor.g), Color.ToByte(letterboxColor.b), 255);
        Rlgl.ClearScreenBuffers();
        // Done before the cameras draw, so a texture waiting for release gets a new target in this
        // same frame if a camera still renders into it.
        ReleaseRenderTextures();

        var count = SortCameras();
        for (var i = 0; i < count; i++)
        {
            RenderCamera(_cameraOrder[i], frame);
            // Drops the reference so that the reused array does not keep a removed camera alive.
            _cameraOrder[i] = null!;
        }

        DrawOverlays();
        // Read before EndDrawing, which swaps the buffers and leaves the back buffer's contents
        // undefined. The request is cleared first, so a failed save is not repeated every frame.
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            lastScreenshotSaved = SaveScreenshot(path);
        }

        Raylib_cs.Raylib.EndDrawing();
        // Runs after the cameras have cleared their draw lists, so no pending draw refers to a
        // mesh unloaded here.
        if (frame % SweepInterval == 0)
        {
            SweepMeshes(frame);
        }
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed as needed (vertices at most once per frame).</summary>
    internal GpuMesh Prepare(Mesh mesh, int frame)
    {
        // A handle made by another renderer does not count as ours: a new copy is made and takes
        // its place on the mesh. That is why the cleanup code checks whose handle it is before
        // clearing it.
        if (mesh.gpuHandle is not GpuMesh gpu || !ReferenceEquals(gpu.owner, this))
        {
            gpu = new GpuMesh(mesh, this, ++_nextMeshId);
            mesh.gpuHandle = gpu;
            _gpuMeshes.Add(gpu);
        }

        gpu.Sync(frame);
        // Marks the mesh as used, which keeps SweepMeshes from evicting it.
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
        // Fails until a camera has rendered into the texture, since GetRenderTexture creates the
        // handle at that point.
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
            // Another renderer may have replaced the handle in the meantime; only our own is
            // cleared.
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
        // Resetting the id and the capacity together makes EnsureInstanceCapacity create a new
        // buffer if the renderer is used again.
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
            _instanceCapacity = 0;
        }

        // The sky and blob quads need no step of their own here: their GPU copies were in
        // _gpuMeshes. Clearing the flag lets Initialize load it all again.
        if (_initialized)
        {
            Raylib_cs.Raylib.UnloadShader(_lit);
            Raylib_cs.Raylib.UnloadShader(_sky);
            Raylib_cs.Raylib.UnloadShader(_blob);
            _initialized = false;
        }
    }

    /// <summary>
    /// Copies the registered cameras into _cameraOrder in drawing order and returns how many there
    /// are; the array may be longer.
    /// </summary>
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
            // Before is strict, so cameras of equal depth keep their registry order. Window
            // cameras of depth 2 and 0 with a texture camera of depth 5 come out as texture 5,
            // window 0, window 2.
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
        // A camera whose target texture has been destroyed draws to the window instead.
        var texture = camera.targetTexture is { IsDestroyed: false } t ? t : null;
        int targetW, targetH;
        float scaleX, scaleY;
        // Sends out 2D drawing that raylib still holds back, which would otherwise land in the
        // next target and under the 3D state.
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
            // Converts engine pixels to framebuffer pixels: a 1280-wide screen with a 2560-wide
            // framebuffer gives 2. The Max avoids dividing by zero when the size is 0.
            scaleX = targetW / (float)Math.Max(1, Screen.width);
            scaleY = targetH / (float)Math.Max(1, Screen.height);
        }

        var pr = camera.pixelRect;
        var vx = (int)MathF.Round(pr.x * scaleX);
        var vw = (int)MathF.Round(pr.width * scaleX);
        var vh = (int)MathF.Round(pr.height * scaleY);
        // pixelRect counts y from the top and GL from the bottom. In a 720-high target, a
        // rectangle at y = 0 with height 360 starts at GL row 360.
        var vy = targetH - (int)MathF.Round(pr.y * scaleY) - vh;
        // Nothing to draw, but texture mode has already begun and has to be ended before leaving.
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
        // A GL clear ignores the viewport but respects the scissor, so this keeps the camera's
        // clear inside its own rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var view = camera.worldToCameraMatrix;
        // Row-vector order: a point goes through the view first, then the projection.
        var viewProj = view * camera.projectionMatrix;
        var cameraPos = camera.transform.position;
        Clear(camera);
        // Must come before Collect and DrawBlobShadows, which test against these planes in
        // Visible.
        ExtractFrustum(viewProj);

        var mask = camera.cullingMask;
        Collect(mask, cameraPos, frame);
        // Must come before the draw loop: it also fills in each run's firstInstance.
        UploadInstances();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        BeginFrontFaces();
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_litLoc.viewProj, Matrix4x4.Transpose(viewProj));
        // Needs the lit shader to be enabled, and resets _surface so the first SetSurface of this
        // camera sends its value.
        SetFrameUniforms(cameraPos);
        for (var r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            // The items of a run share mesh, sub-mesh and surface flags, so the first one can
            // speak for all; colours and matrices differ per instance and come from the buffer.
            ref readonly var first = ref _opaque[run.start];
            SetSurface(first.material);
            DrawInstanced(first.gpu, first.subMesh, run.firstInstance, run.count);
        }

        // Drawn after the opaque surfaces and before the blended ones, which need the finished
        // background behind them.
        if (camera.clearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(camera);
        }

        Rlgl.EnableColorBlend();
        // Blended surfaces are still tested against the opaque depth, but do not write their own
        // and so cannot cut each other out.
        Rlgl.DisableDepthMask();
        DrawBlobShadows(mask, viewProj, cameraPos);
        if (_transparentCount > 0)
        {
            // The sky and shadow passes switched programs. Uniforms stay with their program, so
            // the camera's values set earlier are still in place.
            Rlgl.EnableShader(_lit.Id);
            for (var i = 0; i < _transparentCount; i++)
            {
                ref readonly var item = ref _transparent[i];
                SetSurface(item.material);
                // One call per item keeps the far-to-near order. Blended instances lie in the
                // buffer behind all opaque ones.
                DrawInstanced(item.gpu, item.subMesh, _opaqueCount + i, 1);
            }
        }

        drawCalls += _particles.Draw(camera, viewProj, mask);
        ClearItems();

        Rlgl.DisableShader();
        // Clearing depth respects the depth mask, so leaving it off would keep the next camera
        // from clearing its depth. The other resets give raylib's 2D drawing the state it expects.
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
            // The overlays draw over the whole window, not just this camera's rectangle.
            Rlgl.Viewport(0, 0, targetW, targetH);
        }
    }

    /// <summary>
    /// Clears inside the current scissor rectangle. A flag without a case here clears nothing, so
    /// the camera draws over colour and depth that are already there.
    /// </summary>
    private void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = camera.backgroundColor;
                Rlgl.ClearColor(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
                Rlgl.ClearScreenBuffers();
                break;
            }

            case CameraClearFlags.Skybox:
                // Colour is painted by the sky after the opaque pass.
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                break;
            // Keeps the colours of earlier cameras and lets this one draw on top of them.
            case CameraClearFlags.Depth:
                GlExtras.ClearDepth();
                break;
        }
    }

    /// <summary>Gathers this camera's visible draws: opaque ones sorted so equal meshes batch, blended ones far to near.</summary>
    private void Collect(int mask, Vector3 cameraPos, int frame)
    {
        _opaqueCount = 0;
        _transparentCount = 0;

        // Beyond the end of the fog everything is fog colour, as is the sky behind it: skip it.
        _cullDistanceSquared = RenderSettings.fog && RenderSettings.fogEndDistance > RenderSettings.fogStartDistance
            ? RenderSettings.fogEndDistance * RenderSettings.fogEndDistance
            : float.PositiveInfinity;
        var renderers = RenderRegistry.renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            // Masking the layer with 31 keeps the shift within the 32 bits of the culling mask.
            if (renderers[i] is not MeshRenderer r || (mask & (1 << (r.gameObject.layer & 31))) == 0)
            {
                continue;
            }

            var mesh = r.drawMesh;
            if (mesh is null || mesh.vertexCount == 0)
            {
                continue;
            }

            var world = r.transform.localToWorldMatrix;
            // The mesh's box is moved into world space, where both the frustum and the fog test
            // work.
            var box = MeshRenderer.TransformBounds(mesh.bounds, world);
            if (!Visible(box) || Fogged(box, cameraPos))
            {
                continue;
            }

            // Reached only by meshes that passed the tests, so hidden ones are neither uploaded
            // nor marked as used.
            var gpu = Prepare(mesh, frame);
            // All sub-meshes share the distance of the whole mesh's box.
            var distance = NearDistanceSquared(box, cameraPos);
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                Add(gpu, s, world, r.GetSlotMaterial(s) ?? _fallbackMaterial, distance);
            }
        }

        var queued = Graphics.queuedDraws;
        for (var i = 0; i < queued.Length; i++)
        {
            ref readonly var q = ref queued[i];
            // Queued draws hold plain references, so a mesh or material destroyed after queueing
            // is filtered out here.
            if ((mask & (1 << (q.layer & 31))) == 0 || q.mesh is not { IsDestroyed: false } mesh || q.material is not { IsDestroyed: false } material || mesh.vertexCount == 0)
            {
                continue;
            }

            var box = MeshRenderer.TransformBounds(mesh.bounds, q.matrix);
            if (!Visible(box) || Fogged(box, cameraPos))
            {
                continue;
            }

            var gpu = Prepare(mesh, frame);
            // A negative index means every sub-mesh; one past the end is clamped to the last. With
            // three sub-meshes, -1 draws 0 to 2 and 5 draws only 2.
            var first = q.subMeshIndex < 0 ? 0 : Math.Min(q.subMeshIndex, mesh.subMeshCount - 1);
            var last = q.subMeshIndex < 0 ? mesh.subMeshCount - 1 : first;
            var distance = NearDistanceSquared(box, cameraPos);
            for (var s = first; s <= last; s++)
            {
                Add(gpu, s, q.matrix, material, distance);
            }
        }

        // Sorts only the filled part of each array. BuildRuns relies on this order, because it
        // joins neighbours only.
        _opaque.AsSpan(0, _opaqueCount).Sort(OpaqueOrder);
        _transparent.AsSpan(0, _transparentCount).Sort(FarToNear);
        BuildRuns();
    }

    /// <summary>
    /// Cuts the sorted opaque draws into batches and orders the batches near to far, so the
    /// depth test rejects hidden pixels before they are shaded.
    /// </summary>
    private void BuildRuns()
    {
        _runCount = 0;
        var i = 0;
        while (i < _opaqueCount)
        {
            // Extends j to the first item of a different batch. If items 0 to 2 share a mesh and
            // item 3 does not, this gives one run of three starting at 0 and another starting at
            // 3.
            var j = i + 1;
            while (j < _opaqueCount && SameBatch(_opaque[i], _opaque[j]))
            {
                j++;
            }

            if (_runCount == _runs.Length)
            {
                Array.Resize(ref _runs, _runs.Length * 2);
            }

            // Items of a batch are sorted by distance, so the first is the nearest.
            _runs[_runCount++] = new Run(i, j - i, _opaque[i].distanceSquared);
            i = j;
        }

        // Only the runs change places; the items stay put, so each start still points to the right
        // part of _opaque.
        _runs.AsSpan(0, _runCount).Sort(NearestFirst);
    }

    private bool Fogged(Bounds box, Vector3 cameraPos) => NearDistanceSquared(box, cameraPos) > _cullDistanceSquared;

    /// <summary>
    /// Measured to the nearest point of the box, not its centre, so a large object reaching towards
    /// the camera counts as near.
    /// </summary>
    private static float NearDistanceSquared(Bounds box, Vector3 point) => Vector3.DistanceSquared(box.ClosestPoint(point), point);

    /// <summary>
    /// Puts the draw into the blended or the opaque list by its material. The lists double when
    /// full and keep their size, so a steady scene stops allocating.
    /// </summary>
    private void Add(GpuMesh gpu, int subMesh, Matrix4x4 world, Material material, float distanceSquared)
    {
        var item = new DrawItem(gpu, subMesh, world, material, distanceSquared);
        if (material.isTransparent)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparent.Length * 2);
            }

            _transparent[_transparentCount++] = item;
        }
        else
        {
            if (_opaqueCount == _opaque.Length)
            {
                Array.Resize(ref _opaque, _opaque.Length * 2);
            }

            _opaque[_opaqueCount++] = item;
        }
    }

    /// <summary>Writes every draw's instance data (opaque first, then blended) and sends it in one go.</summary>
    private void UploadInstances()
    {
        var total = _opaqueCount + _transparentCount;
        if (total == 0)
        {
            return;
        }

        if (_instances.Length < total)
        {
            // The old contents are not copied because every entry up to total is written below.
            _instances = new InstanceData[Math.Max(total, _instances.Length * 2)];
        }

        var at = 0;
        for (var r = 0; r < _runCount; r++)
        {
            // By reference, because firstInstance has to be stored in the array, not in a copy.
            // Runs of 3 and 2 items get 0 and 3, and the blended items follow from 5.
            ref var run = ref _runs[r];
            run.firstInstance = at;
            for (var k = 0; k < run.count; k++)
            {
                ref readonly var item = ref _opaque[run.start + k];
                _instances[at++] = InstanceData.From(item.world, item.material);
            }
        }

        for (var i = 0; i < _transparentCount; i++)
        {
            _instances[_opaqueCount + i] = InstanceData.From(_transparent[i].world, _transparent[i].material);
        }

        EnsureInstanceCapacity(total);
        fixed (InstanceData* p = _instances)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, total * sizeof(InstanceData), 0);
        }
    }

    /// <summary>
    /// Makes room for at least total instances, or does nothing. Growing discards the old contents,
    /// so callers write their data afterwards.
    /// </summary>
    private void EnsureInstanceCapacity(int total)
    {
        if (_instanceCapacity >= total)
        {
            return;
        }

        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }

        // At least doubles, so a slowly growing scene does not replace the buffer every frame:
        // going from 512 to a need of 600 gives 1024.
        _instanceCapacity = Math.Max(total, _instanceCapacity * 2);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(InstanceData), true);
    }

    /// <summary>
    /// Draws a sub-mesh for a consecutive range of instances in the shared buffer. The caller must
    /// have enabled the shader and uploaded the instances.
    /// </summary>
    private void DrawInstanced(GpuMesh gpu, int subMesh, int firstInstance, int instances)
    {
        foreach (var part in gpu.parts)
        {
            // A part may have no triangles for this sub-mesh and is then skipped.
            if (subMesh >= part.ranges.Length || part.ranges[subMesh].count == 0)
            {
                continue;
            }

            var range = part.ranges[subMesh];
            Rlgl.EnableVertexArray(part.mesh.VaoId);
            // The order matters: the vertex array records whichever buffer is bound when an
            // attribute is set. Setting them on each draw also means a replaced instance buffer is
            // picked up.
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            // The first instance is chosen by shifting the attribute pointers. Instances are 9 *
            // 16 = 144 bytes, so instance 3 starts at byte 432 and its attribute 4 at 496.
            var offset = firstInstance * sizeof(InstanceData);
            for (var k = 0; k < InstanceData.Attributes; k++)
            {
                var location = (uint)(Shaders.InstanceLocation + k);
                Rlgl.SetVertexAttribute(location, 4, GlFloat, false, sizeof(InstanceData), offset + k * 16);
                Rlgl.EnableVertexAttribute(location);
                // Advances the attribute once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }

            Rlgl.DrawVertexArrayElementsInstanced(range.offset, range.count, null, instances);
            drawCalls++;
            trianglesDrawn += range.count / 3 * instances;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Sends the lit and double-sided flags only when they change. The lit shader must be enabled,
    /// as the uniform goes to the program in use.
    /// </summary>
    private void SetSurface(Material m)
    {
        var surface = new Vector4(0f, m.isLit ? 1f : 0f, m.doubleSided ? 1f : 0f, 0f);
        if (surface != _surface)
        {
            _surface = surface;
            Rlgl.SetUniform(_litLoc.surface, &surface, (int)ShaderUniformDataType.Vec4, 1);
        }

        // Outside the check above, because the sky pass changes culling without touching _surface.
        SetCulling(!m.doubleSided);
    }

    private void ClearItems()
    {
        // The items hold references to meshes and materials, which the reused arrays would
        // otherwise keep alive.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = 0;
        _transparentCount = 0;
    }

    private void DrawSky(Camera camera)
    {
        var t = camera.transform;
        var rotation = t.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Half the view's height at distance 1: a field of view of 60 degrees gives 0.577, and an
        // aspect of 16:9 widens that to 1.026. An orthographic camera gets 0, so all its rays run
        // straight ahead and have one direction.
        var tanHalf = camera.orthographic ? 0f : MathF.Tan(camera.effectiveFieldOfView * Mathf.Deg2Rad * 0.5f);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * (tanHalf * camera.aspect);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * tanHalf;

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Culling was turned off directly, so the mirror is updated by hand; the next SetCulling
        // can then turn it on again.
        _cullEnabled = false;
        Rlgl.EnableShader(_sky.Id);
        SetVec3(_skyForward, forward);
        SetVec3(_skyRight, right);
        SetVec3(_skyUp, up);
        SetVec3(_skyTop, RenderSettings.skyTopColor);
        SetVec3(_skyHorizon, RenderSettings.skyHorizonColor);
        SetVec3(_skyBottom, RenderSettings.skyBottomColor);
        var sun = Light.main;
        // A light's direction points the way the light travels, so the sun stands on the opposite
        // side; without a light it is put straight up.
        var sunDir = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.direction);
        SetVec3(_skySunDir, sunDir);
        SetVec3(_skySunColor, sun is null ? Engine.Color.black : sun.color * sun.intensity);
        // The sky has no fog range uniform, and -1 makes SetFog skip it.
        SetFog(_skyFog, -1);
        DrawRange(Prepare(_skyQuad, Time.frameCount), 0);
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sets what is the same for all lit draws of one camera. The lit shader must already be
    /// enabled.
    /// </summary>
    private void SetFrameUniforms(Vector3 cameraPos)
    {
        var light = Light.main;
        var dir = light is null ? new Vector3(0f, -1f, 0f) : light.direction;
        // A zero direction cannot be normalized without producing NaN, so it becomes straight
        // down.
        SetVec3(_litLoc.lightDir, dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY);
        SetVec3(_litLoc.lightColor, light is null ? Engine.Color.black : light.color * light.intensity);
        var ambient = RenderSettings.ambientIntensity;
        SetVec3(_litLoc.ambientSky, RenderSettings.ambientSkyColor * ambient);
        SetVec3(_litLoc.ambientGround, RenderSettings.ambientGroundColor * ambient);
        SetVec3(_litLoc.viewPos, cameraPos);
        SetFog(_litLoc.fogColor, _litLoc.fogRange);
        _surface = new Vector4(-1f);
    }

    /// <summary>
    /// Draws one flat quad on the ground under each flagged renderer. It expects blending on and
    /// depth writes off, as RenderCamera leaves them, and reuses the frustum of the current camera.
    /// </summary>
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
            // Gap between the object's underside and the ground, 0 for one that is sunk into it.
            var height = MathF.Max(0f, box.min.Y - ground);
            // With a fade height of 4, an object 1 above the ground keeps 0.75 of its strength,
            // and from 4 upwards it has none. The lower limit of 0.01 avoids a division by zero.
            var fade = 1f - Mathf.Clamp01(height / MathF.Max(0.01f, RenderSettings.blobShadowFadeHeight));
            var strength = Mathf.Clamp01(r.blobShadowStrength) * fade;
            if (strength <= 0.001f)
            {
                continue;
            }

            var size = r.blobShadowSize;
            // Without a usable size of its own, the shadow takes the mesh's scaled footprint plus
            // 20 percent.
            if (size.X <= 0f || size.Y <= 0f)
            {
                var scale = t.lossyScale;
                var local = mesh.bounds.size;
                size = new Vector2(MathF.Abs(local.X * scale.X), MathF.Abs(local.Z * scale.Z)) * 1.2f;
            }

            // The shadow spreads by 15 percent per unit of height: at height 2 it is 1.3 times as
            // large.
            size *= 1f + height * 0.15f;
            var forward = t.forward;
            // Only the heading is kept, so the shadow stays flat on the ground when the object
            // pitches or rolls.
            var yaw = MathF.Atan2(forward.X, forward.Z);
            // The quad is 2 units wide, so half the size is the right scale: a size of 3 scales by
            // 1.5 and covers 3 units. It is placed 0.03 above the ground to keep the two surfaces'
            // depths apart.
            var world = Matrix4x4.CreateScale(size.X * 0.5f, 1f, size.Y * 0.5f)
                * Matrix4x4.CreateRotationY(yaw)
                * Matrix4x4.CreateTranslation(box.center.X, ground + 0.03f, box.center.Z);
            if (!Visible(MeshRenderer.TransformBounds(_blobQuad.bounds, world)))
            {
                continue;
            }

            // The shader is set up only once a shadow is really drawn, so a scene without any pays
            // for none of it.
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

    }

    /// <summary>
    /// Draws a sub-mesh once without instance data, for the sky and the shadows. The caller enables
    /// the shader and sets its uniforms.
    /// </summary>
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

    /// <summary>
    /// Makes clockwise triangles the visible ones. If the winding can be set, clockwise becomes the
    /// front and back faces (1) are culled. If not, GL goes on taking them for back faces, so front
    /// faces (0) are culled, which removes the same triangles.
    /// </summary>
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

    /// <summary>
    /// Restores counter-clockwise fronts with back faces culled for raylib's own drawing.
    /// _cullEnabled is left alone here; BeginFrontFaces sets it for the next camera.
    /// </summary>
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
        // A point is in view when x, y and z all lie between -w and w. Each limit is one plane: -w
        // <= x means w + x >= 0, hence c3 + c0.
        _frustum[0] = c3 + c0;
        _frustum[1] = c3 - c0;
        _frustum[2] = c3 + c1;
        _frustum[3] = c3 - c1;
        _frustum[4] = c3 + c2;
        _frustum[5] = c3 - c2;
    }

    /// <summary>
    /// Tests the sphere around the box, which is quick and never rejects a box that is in view, but
    /// may keep one lying just outside.
    /// </summary>
    private bool Visible(Bounds box)
    {
        var c = box.center;
        var radius = box.extents.Length();
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            // The planes are not normalized, so the radius is scaled by the normal's length to
            // compare like with like.
            if (Vector3.Dot(n, c) + p.W < -radius * n.Length())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns this renderer's target for the texture, creating it on first use at the texture's
    /// current size. It is then kept until ReleaseRenderTextures or Dispose frees it.
    /// </summary>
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
        // Runs backwards because RemoveAt shifts the entries behind the removed one.
        for (var i = _renderTextures.Count - 1; i >= 0; i--)
        {
            var h = _renderTextures[i];
            if (h.owner.IsDestroyed || h.owner.releasePending)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(h.target);
                h.owner.gpuHandle = null;
                // Clearing the request lets the texture receive a new target without that being
                // released again on the next frame.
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
            // A mesh evicted only for being idle is not lost: its next Prepare finds no handle and
            // uploads it again.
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
            // Catching per pass lets the remaining passes draw and the frame reach EndDrawing. The
            // failed pass stays registered and is tried again next frame.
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
        // The overlays' 2D drawing may still be queued; it has to reach the framebuffer before the
        // pixels are read.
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
            // ExportImage reports failure by its return value, unlike the file operations, which
            // throw and are handled below.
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
            // The pixels are in native memory that the garbage collector does not manage, so they
            // are freed on every way out.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sends the fog to the enabled shader: the colour's fourth component is 1 with fog on and 0
    /// with it off. A negative rangeLoc leaves out the distances.
    /// </summary>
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

    /// <summary>
    /// Drops the alpha, as these uniforms have three components.
    /// </summary>
    private static void SetVec3(int loc, Engine.Color c)
    {
        var v = new Vector3(c.r, c.g, c.b);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int loc, float f) => Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);

    /// <summary>
    /// Gives -1 for a name the linked shader does not use, and GL ignores a value sent to -1.
    /// </summary>
    private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            viewProj = Loc(s, "viewProj");
            surface = Loc(s, "surface");
            lightDir = Loc(s, "lightDir");
            lightColor = Loc(s, "lightColor");
            ambientSky = Loc(s, "ambientSky");
            ambientGround = Loc(s, "ambientGround");
            viewPos = Loc(s, "viewPos");
            fogColor = Loc(s, "fogColor");
            fogRange = Loc(s, "fogRange");
        }

        public int viewProj { get; }
        public int surface { get; }
        public int lightDir { get; }
        public int lightColor { get; }
        public int ambientSky { get; }
        public int ambientGround { get; }
        public int viewPos { get; }
        public int fogColor { get; }
        public int fogRange { get; }
    }

    private const int GlFloat = 0x1406;

    /// <summary>
    /// One sub-mesh to draw at one place. Collect creates these for a single camera pass, and
    /// ClearItems drops them at its end.
    /// </summary>
    private readonly struct DrawItem
    {
        public DrawItem(GpuMesh gpu, int subMesh, Matrix4x4 world, Material material, float distanceSquared)
        {
            this.gpu = gpu;
            this.subMesh = subMesh;
            this.world = world;
            this.material = material;
            this.distanceSquared = distanceSquared;
        }

        public GpuMesh gpu { get; }

        public int subMesh { get; }

        public Matrix4x4 world { get; }

        public Material material { get; }

        public float distanceSquared { get; }

        /// <summary>Lit and double-sided change shader state, so they split batches.</summary>
        public int surfaceKey => (material.isLit ? 1 : 0) | (material.doubleSided ? 2 : 0);
    }

    /// <summary>One instance as the lit vertex shader reads it: 9 vec4 attributes.</summary>
    private struct InstanceData
    {
        /// <summary>
        /// Four rows of model, three normals, colour and emission. DrawInstanced steps through the
        /// struct 16 bytes at a time, so fields, order and this count must match the shader's
        /// inputs.
        /// </summary>
        public const int Attributes = 9;

        // The row-vector world matrix's rows are the column-vector model matrix's columns.
        public Matrix4x4 model;

        // Columns of the inverse transpose of the model matrix, which for row vectors are the inverse's columns.
        public Vector4 normal0;
        public Vector4 normal1;
        public Vector4 normal2;
        public Vector4 color;

        // rgb: emission, w: glossiness.
        public Vector4 emission;

        public static InstanceData From(Matrix4x4 world, Material material)
        {
            // A matrix with a zero scale has no inverse. Identity keeps the normals finite for a
            // shape that is flattened anyway.
            if (!Matrix4x4.Invert(world, out var inv))
            {
                inv = Matrix4x4.Identity;
            }

            var c = material.color;
            var e = material.emissionColor;
            return new InstanceData
            {
                model = world,
                normal0 = new Vector4(inv.M11, inv.M21, inv.M31, 0f),
                normal1 = new Vector4(inv.M12, inv.M22, inv.M32, 0f),
                normal2 = new Vector4(inv.M13, inv.M23, inv.M33, 0f),
                color = new Vector4(c.r, c.g, c.b, c.a),
                emission = new Vector4(e.r, e.g, e.b, material.glossiness),
            };
        }
    }

    /// <summary>Groups equal meshes, sub-meshes and surfaces so they draw as one instanced call, nearest first within a group.</summary>
    private static int CompareOpaque(DrawItem x, DrawItem y)
    {
        var c = x.gpu.id.CompareTo(y.gpu.id);
        if (c != 0)
        {
            return c;
        }

        c = x.subMesh.CompareTo(y.subMesh);
        if (c != 0)
        {
            return c;
        }

        // Colour, emission and glossiness are left out because they travel with each instance and
        // need no separate batch.
        c = x.surfaceKey.CompareTo(y.surfaceKey);
        return c != 0 ? c : x.distanceSquared.CompareTo(y.distanceSquared);
    }

    /// <summary>
    /// Has to compare the same keys as CompareOpaque, apart from distance; otherwise equal items
    /// might not lie side by side and batches would break up.
    /// </summary>
    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.gpu, b.gpu) && a.subMesh == b.subMesh && a.surfaceKey == b.surfaceKey;

    /// <summary>A batch: <see cref="count"/> sorted opaque draws from <see cref="start"/>, with its instances from <see cref="firstInstance"/>.</summary>
    private struct Run
    {
        public Run(int start, int count, float nearest)
        {
            this.start = start;
            this.count = count;
            this.nearest = nearest;
            // Not known yet: UploadInstances fills it in once the runs are in their final order.
            firstInstance = 0;
        }

        public int start;
        public int count;
        /// <summary>
        /// Squared distance of the nearest item, by which the runs are sorted.
        /// </summary>
        public float nearest;
        public int firstInstance;
    }

    /// <summary>
    /// Ties a GPU target to its texture and is stored in the texture's gpuHandle. The renderer is
    /// kept so GetRenderTexture can tell its own handles from those of another.
    /// </summary>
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
