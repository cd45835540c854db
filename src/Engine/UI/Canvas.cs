namespace SmashHeat.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in window pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Follows a point of the 3D world (name labels above cars), drawn at screen scale.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a drawn UI tree. A root canvas on the screen fits the portrait reference
/// resolution (1080 × 1920) into the window with a scale that matches width and height
/// half each; windows wider than <see cref="maxAspect"/> or narrower than
/// <see cref="minAspect"/> get a centred portrait area (letterbox), so no screen is cut off.
/// Canvases draw in <see cref="sortingOrder"/> (higher on top); a nested canvas with
/// <see cref="overrideSorting"/> draws in its own order, otherwise as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static Func<Vector3, Vector3>? _worldToScreenPoint;

    static Canvas() => StaticState.Register(static () => _worldToScreenPoint = null);

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int sortingOrder;

    /// <summary>For a nested canvas: draw with its own <see cref="sortingOrder"/> instead of its parent's.</summary>
    public bool overrideSorting;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height; 0.5 weighs them equally (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Widest width/height ratio laid out; a wider window shows the UI in a centred column.</summary>
    public float maxAspect = 9f / 16f;

    /// <summary>Narrowest width/height ratio laid out; a narrower window shows the UI in a centred band.</summary>
    public float minAspect = 0.45f;

    /// <summary>For world-space canvases: size relative to the screen canvases' scale.</summary>
    public float worldScale = 1f;

    /// <summary>
    /// For world-space canvases: drawn inside the window (a small margin from its edges) and
    /// clear of the other such canvases, moved off its point as little as that takes.
    /// </summary>
    public bool keepOnScreen;

    [NonSerialized] internal int _registration;
    [NonSerialized] private float _scaleFactor = 1f;
    [NonSerialized] private Rect _screenArea;
    [NonSerialized] private bool _visible = true;
    [NonSerialized] private Vector2 _worldScreenPoint;
    [NonSerialized] private float _worldDepth;

    // The canvas above this one, found again only after a parent or a canvas changed anywhere.
    private static int _canvasChanges;
    [NonSerialized] private Canvas? _parentCanvas;
    [NonSerialized] private long _parentCanvasStamp = -1;

    // The window fitting last worked out, and what it was worked out for.
    [NonSerialized] private (int Width, int Height, Vector2 Reference, float Match, float MinAspect, float MaxAspect) _fittedFor;
    [NonSerialized] private bool _fitted;

    /// <summary>
    /// Maps a world point to the window: x and y in pixels from the top left, z the depth in
    /// front of the camera (negative behind it). When not set, the main camera's projection
    /// is used; world-space canvases are hidden while there is no camera.
    /// </summary>
    public static Func<Vector3, Vector3>? worldToScreenPoint
    {
        get => _worldToScreenPoint;
        set => _worldToScreenPoint = value;
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas())
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;

    /// <summary>The part of the window the canvas covers, in pixels from the top left.</summary>
    public Rect pixelRect => isRootCanvas ? _screenArea : rootCanvas._screenArea;

    /// <summary>A world-space canvas is drawn only while its point is in front of the camera.</summary>
    internal bool visible => _visible;

    internal Vector2 worldScreenPoint => _worldScreenPoint;

    /// <summary>How far in front of the camera the world-space canvas's point lies.</summary>
    internal float worldDepth => _worldDepth;

    /// <summary>Draws the world-space canvas this many pixels off its projected point, until the next layout.</summary>
    internal void ShiftOnScreen(Vector2 by) => _worldScreenPoint += by;

    /// <summary>The scale and area for a window of the given size, as a root screen canvas lays itself out.</summary>
    public static (float Scale, Rect Area) ComputeLayout(int width, int height, Vector2 reference, float match, float minAspect, float maxAspect)
    {
        float areaW = width;
        float areaH = height;
        var aspect = areaW / areaH;
        if (maxAspect > 0f && aspect > maxAspect)
        {
            areaW = areaH * maxAspect;
        }
        else if (minAspect > 0f && aspect < minAspect)
        {
            areaH = areaW / minAspect;
        }

        var logW = MathF.Log2(areaW / reference.X);
        var logH = MathF.Log2(areaH / reference.Y);
        var scale = MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(match));
        var area = new Rect((width - areaW) * 0.5f, (height - areaH) * 0.5f, areaW, areaH);
        return (scale, area);
    }

    internal override void OnAttached()
    {
        _canvasChanges++;
        _ = rectTransform;
        UpdateRoot();
    }

    internal override void OnRemoved() => _canvasChanges++;

    protected override void OnEnable()
    {
        UiSystem.Register(this);
        UpdateRoot();
    }

    protected override void OnDisable() => UiSystem.Unregister(this);

    internal Canvas? ParentCanvas()
    {
        var stamp = ((long)Transform.HierarchyVersion << 32) | (uint)_canvasChanges;
        if (stamp == _parentCanvasStamp)
        {
            return _parentCanvas;
        }

        _parentCanvasStamp = stamp;
        _parentCanvas = null;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                _parentCanvas = c;
                break;
            }
        }

        return _parentCanvas;
    }

    /// <summary>Sizes and places a root canvas for the current window; nested canvases are laid out as plain rectangles.</summary>
    internal void UpdateRoot()
    {
        var rt = rectTransform;
        if (!isRootCanvas)
        {
            if (rt._drivenByCanvas)
            {
                // Was a root until now: drop the window scale it gave itself.
                rt._drivenByCanvas = false;
                transform.localScale = Vector3.One;
            }

            return;
        }

        var fitFor = (Screen.width, Screen.height, referenceResolution, matchWidthOrHeight, minAspect, maxAspect);
        if (!_fitted || fitFor != _fittedFor)
        {
            (_scaleFactor, _screenArea) = ComputeLayout(fitFor.width, fitFor.height, referenceResolution, matchWidthOrHeight, minAspect, maxAspect);
            _fittedFor = fitFor;
            _fitted = true;
        }

        var scale = _scaleFactor;
        var area = _screenArea;
        if (renderMode == RenderMode.WorldSpace)
        {
            rt._drivenByCanvas = false;
            Vector3 p;
            if (_worldToScreenPoint is { } project)
            {
                p = project(transform.position);
            }
            else if (Camera.main is { } camera)
            {
                p = camera.WorldToScreenPoint(transform.position);
            }
            else
            {
                _visible = false;
                return;
            }

            _visible = p.Z > 0f;
            _worldDepth = p.Z;
            _worldScreenPoint = new Vector2(p.X, p.Y);
            return;
        }

        _visible = true;
        rt._drivenByCanvas = true;
        rt.SetDrivenSize(area.size / scale);
        var t = transform;
        var centre = new Vector3(area.x + area.width * 0.5f, Screen.height - (area.y + area.height * 0.5f), 0f);
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var wanted = new Vector3(
            parentScale.X == 0f ? scale : scale / parentScale.X,
            parentScale.Y == 0f ? scale : scale / parentScale.Y,
            1f);
        if (t.localScale != wanted)
        {
            t.localScale = wanted;
        }

        if (t.position != centre)
        {
            t.position = centre;
        }

        if (t.rotation != Quaternion.Identity)
        {
            t.rotation = Quaternion.Identity;
        }
    }
}
