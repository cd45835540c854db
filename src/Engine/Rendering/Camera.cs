namespace SmashHeat.Engine;

/// <summary>
/// Draws the scene as seen from its transform: +z is where it looks, +y is up on screen and
/// +x is right. Screen points are pixels with the origin at the top left, as
/// <see cref="Input.mousePosition"/>; viewport points run from (0, 0) at the top left to
/// (1, 1) at the bottom right; the z of both is the distance in front of the camera.
/// Cameras draw in order of <see cref="depth"/>, into the window or into a <see cref="targetTexture"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _orthographicSize = 5f;
    private float _aspectOverride = -1f;
    private Rect _rect = new(0f, 0f, 1f, 1f);

    /// <summary>The camera drawing right now, during the render pass; null otherwise.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>The live camera tagged "MainCamera", else the first live camera drawing to the window.</summary>
    public static Camera? main
    {
        get
        {
            var cameras = RenderRegistry.cameras;
            Camera? firstOnScreen = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }

                if (firstOnScreen is null && c.targetTexture is null)
                {
                    firstOnScreen = c;
                }
            }

            return firstOnScreen;
        }
    }

    public static int allCamerasCount => RenderRegistry.cameras.Count;

    /// <summary>Fills <paramref name="into"/> with the live cameras without allocating; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        var cameras = RenderRegistry.cameras;
        var n = Math.Min(into.Length, cameras.Count);
        for (var i = 0; i < n; i++)
        {
            into[i] = cameras[i];
        }

        return n;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    /// <summary>
    /// The narrowest horizontal field of view, degrees (0 = no limit): on a tall, narrow window
    /// the vertical field of view widens until this much is seen across.
    /// </summary>
    public float minHorizontalFieldOfView { get; set; }

    /// <summary>The vertical field of view drawn with: <see cref="fieldOfView"/>, widened for <see cref="minHorizontalFieldOfView"/>.</summary>
    public float effectiveFieldOfView
    {
        get
        {
            if (minHorizontalFieldOfView <= 0f || aspect <= 0f)
            {
                return _fieldOfView;
            }

            var needed = 2f * MathF.Atan(MathF.Tan(minHorizontalFieldOfView * Mathf.Deg2Rad * 0.5f) / aspect) * Mathf.Rad2Deg;
            return Mathf.Clamp(MathF.Max(_fieldOfView, needed), 1e-3f, 179f);
        }
    }

    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1e-3f, 179f);
    }

    public float nearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(1e-4f, value);
    }

    public float farClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near + 1e-3f, value);
    }

    public bool orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(1e-4f, value);
    }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw from low to high depth; later ones draw over earlier ones.</summary>
    public float depth { get; set; } = -1f;

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the window (picture-in-picture).</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target drawn into, in 0..1 with the origin at the top left.</summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>The target's size in pixels: the texture's, else the window's.</summary>
    public Vector2 targetSize => targetTexture is { } t ? new Vector2(t.width, t.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The drawn part of the target in pixels, origin at the top left.</summary>
    public Rect pixelRect
    {
        get
        {
            var size = targetSize;
            var x0 = Mathf.Clamp01(_rect.xMin);
            var y0 = Mathf.Clamp01(_rect.yMin);
            var x1 = Mathf.Clamp01(_rect.xMax);
            var y1 = Mathf.Clamp01(_rect.yMax);
            return new Rect(x0 * size.X, y0 * size.Y, (x1 - x0) * size.X, (y1 - y0) * size.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the view; follows the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspectOverride > 0f)
            {
                return _aspectOverride;
            }

            var r = pixelRect;
            return r.height > 0f && r.width > 0f ? r.width / r.height : 1f;
        }
        set => _aspectOverride = value > 0f ? value : -1f;
    }

    public void ResetAspect() => _aspectOverride = -1f;

    /// <summary>
    /// World to OpenGL view space (right-handed, looking down -z), for row vectors
    /// (<c>Vector3.Transform(p, m)</c>). The world is left-handed, so this mirrors z.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation))
                * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var m) ? m : Matrix4x4.Identity;

    /// <summary>OpenGL view to clip space (depth -1..1), for row vectors.</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Orthographic(_orthographicSize, aspect, _near, _far)
        : Perspective(effectiveFieldOfView, aspect, _near, _far);

    /// <summary>An OpenGL perspective projection for row vectors: vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (halfHeight * aspect);
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Viewport position (0..1, top left origin) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = worldToCameraMatrix;
        var viewPoint = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, 0.5f - clip.Y / w * 0.5f, -viewPoint.Z);
    }

    /// <summary>Screen position (pixels, top left origin) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        var local = ViewportToLocal(viewport.X, viewport.Y, viewport.Z);
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0f ? (screen.X - r.x) / r.width : 0f,
            r.height > 0f ? (screen.Y - r.y) / r.height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var rotation = t.rotation;
        var nearLocal = ViewportToLocal(viewport.X, viewport.Y, _near);
        var origin = t.position + Vector3.Transform(nearLocal, rotation);
        var direction = orthographic ? Vector3.Transform(Vector3.UnitZ, rotation) : Vector3.Transform(nearLocal, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, top left origin), e.g. the pointer.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            RenderRegistry.Add(this);
        }
        else
        {
            RenderRegistry.Remove(this);
        }
    }

    /// <summary>Camera-local point (left-handed, +z forward) at viewport (x, y) and distance z.</summary>
    private Vector3 ViewportToLocal(float vx, float vy, float z)
    {
        var nx = vx * 2f - 1f;
        var ny = 1f - vy * 2f;
        if (orthographic)
        {
            return new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, z);
        }

        var tanHalf = MathF.Tan(effectiveFieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * tanHalf * aspect * z, ny * tanHalf * z, z);
    }
}
