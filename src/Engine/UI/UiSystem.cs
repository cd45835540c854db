namespace SmashHeat.Engine.UI;

/// <summary>
/// The engine's UI service. After <c>Update</c> and coroutines it lays out every canvas and
/// delivers pointer events; after <c>LateUpdate</c> it lays out again and fills the frame's
/// <see cref="drawList"/> when a renderer draws the frame. Headless, the list is filled only when
/// something reads it, and the graphics are listed for hit tests only while a pointer is in play,
/// so a run without a window and a pointer lays the UI out once a frame and lists and draws nothing.
/// Canvases draw by sorting order, graphics within one in hierarchy order.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private static UiSystem? _instance;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private readonly List<UiEntry> _entries = new(256);
    private readonly UiDrawContext _context = new();
    private readonly UiEvents _events = new();
    private readonly WorldLabelLayout _labels = new();
    private int _registrations;
    private bool _drawListStale;
    private bool _entriesStale;

    static UiSystem() => StaticState.Register(static () => _instance = null);

    /// <summary>The running UI system, added to the engine loop on first use.</summary>
    public static UiSystem instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = EngineLoop.FindSystem<UiSystem>() ?? EngineLoop.GetSystem<UiSystem>();
            }

            return _instance;
        }
    }

    /// <summary>What to draw this frame, back to front.</summary>
    public UiDrawList drawList
    {
        get
        {
            if (_drawListStale)
            {
                _drawListStale = false;
                Refresh();
                BuildDrawList();
            }

            return _context.list;
        }
    }

    /// <summary>Canvases enabled in the scene.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal UiEvents events => _events;

    internal IReadOnlyList<UiEntry> entries
    {
        get
        {
            CollectStaleEntries();
            return _entries;
        }
    }

    public override void PreLateUpdate()
    {
        LayOut();
        if (_events.pointerInPlay)
        {
            CollectEntries();
            _events.Process(this);
            return;
        }

        // Nothing to hit-test: the graphics are listed only if something asks for them this frame.
        _entriesStale = true;
        _events.Idle();
    }

    public override void PreRender()
    {
        if (EngineLoop.Renderer is null)
        {
            _drawListStale = true;
            return;
        }

        _drawListStale = false;
        Refresh();
        BuildDrawList();
    }

    /// <summary>
    /// Labels kept on screen (<see cref="Canvas.keepOnScreen"/>) stay clear of <paramref name="strip"/>
    /// while it is active: a bar laid over one edge of the window, such as a banner, or a row of controls along it.
    /// </summary>
    public void KeepLabelsClearOf(RectTransform strip) => _labels.KeepClearOf(strip);

    public void StopKeepingLabelsClearOf(RectTransform strip) => _labels.StopKeepingClearOf(strip);

    /// <summary>Lays out every canvas now and orders its graphics; tests and tools call it between frames.</summary>
    public void Refresh()
    {
        LayOut();
        CollectEntries();
    }

    private void LayOut()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            // A canvas moved under another one becomes a plain rectangle of it, and back.
            c.UpdateRoot();
            if (c.isRootCanvas)
            {
                UiLayout.LayoutTree(c.transform);
            }
        }

        _labels.Arrange(_canvases);
    }

    private void CollectStaleEntries()
    {
        if (_entriesStale)
        {
            CollectEntries();
        }
    }

    /// <summary>Every graphic of the active canvases in draw order, with where it lands on the window.</summary>
    private void CollectEntries()
    {
        _entriesStale = false;
        _layers.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled && (c.overrideSorting || c.isRootCanvas))
            {
                _layers.Add(c);
            }
        }

        _layers.Sort(static (a, b) =>
        {
            var order = a.sortingOrder.CompareTo(b.sortingOrder);
            return order != 0 ? order : a._registration.CompareTo(b._registration);
        });

        _entries.Clear();
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var root = layer.rootCanvas;
            if (root.renderMode == RenderMode.WorldSpace && !root.visible)
            {
                continue;
            }

            var scale = root.renderMode == RenderMode.WorldSpace ? root.scaleFactor * root.worldScale : root.scaleFactor;
            var state = new WalkState { alpha = 1f, blocks = true, clip = false, scale = scale, root = root, layer = layer };
            Walk(layer.transform, state, isLayerRoot: true);
        }
    }

    /// <summary>The graphic the pointer would hit at a window point (pixels from the top left), or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        CollectStaleEntries();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (Hits(e, screenPoint))
            {
                return e.graphic;
            }
        }

        return null;
    }

    /// <summary>Every graphic under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        CollectStaleEntries();
        results.Clear();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (Hits(e, screenPoint))
            {
                results.Add(e.graphic);
            }
        }
    }

    internal static void Register(Canvas canvas)
    {
        var system = instance;
        canvas._registration = ++system._registrations;
        if (!system._canvases.Contains(canvas))
        {
            system._canvases.Add(canvas);
        }
    }

    internal static void Unregister(Canvas canvas) => _instance?._canvases.Remove(canvas);

    /// <summary>True when the entry's graphic is drawn at a window point where it may catch the pointer.</summary>
    internal static bool Hits(in UiEntry e, Vector2 screenPoint)
    {
        if (!e.raycast || e.graphic.IsDestroyed || !e.graphic.isActiveAndEnabled)
        {
            return false;
        }

        if (e.clip && !e.clipRect.Contains(screenPoint))
        {
            return false;
        }

        if (!Matrix3x2.Invert(e.toScreen, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        var r = e.graphic.rectTransform.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax && e.graphic.HitsLocalPoint(local);
    }

    private void Walk(Transform t, WalkState state, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        var components = go._components;
        if (!isLayerRoot)
        {
            for (var i = 0; i < components.Count; i++)
            {
                // A nested canvas with its own sorting is drawn as a layer of its own.
                if (components[i] is Canvas { overrideSorting: true } nested && nested.isActiveAndEnabled)
                {
                    return;
                }
            }
        }

        var rt = t._rect;
        var haveMatrix = false;
        var toScreen = Matrix3x2.Identity;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } group:
                    state.alpha *= group.alpha;
                    state.blocks &= group.blocksRaycasts;
                    break;
                case RectMask2D { isActiveAndEnabled: true } when rt is not null:
                    if (!haveMatrix)
                    {
                        haveMatrix = UiGeometry.TryLocalToScreen(t, state.root, out toScreen);
                    }

                    if (haveMatrix)
                    {
                        var bounds = UiGeometry.Bounds(rt.rect, toScreen);
                        state.clipRect = state.clip ? UiGeometry.Intersect(state.clipRect, bounds) : bounds;
                        state.clip = true;
                    }

                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true } g)
            {
                if (!haveMatrix)
                {
                    haveMatrix = UiGeometry.TryLocalToScreen(t, state.root, out toScreen);
                }

                if (!haveMatrix)
                {
                    break;
                }

                _entries.Add(new UiEntry
                {
                    graphic = g,
                    toScreen = toScreen,
                    alpha = state.alpha,
                    clip = state.clip,
                    clipRect = state.clipRect,
                    raycast = g.raycastTarget && state.blocks,
                    scale = state.scale,
                });
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], state, isLayerRoot: false);
        }
    }

    private void BuildDrawList()
    {
        var context = _context;
        context.list.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            context.toScreen = e.toScreen;
            context.alpha = e.alpha;
            context.clip = e.clip;
            context.clipRect = e.clipRect;
            context.canvasScale = e.scale;
            try
            {
                e.graphic.Populate(context);
            }
            catch (Exception ex)
            {
                Log.Error($"{ex.GetType().Name} while drawing \"{e.graphic.name}\": {ex.Message}");
            }
        }
    }

    private struct WalkState
    {
        public float alpha;
        public bool blocks;
        public bool clip;
        public Rect clipRect;
        public float scale;
        public Canvas root;
        public Canvas layer;
    }
}

/// <summary>One graphic in draw order, with where it lands this frame.</summary>
internal struct UiEntry
{
    public Graphic graphic;
    public Matrix3x2 toScreen;
    public float alpha;
    public bool clip;
    public Rect clipRect;
    public bool raycast;
    public float scale;
}
