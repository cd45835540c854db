namespace SmashHeat.Engine.UI;

/// <summary>
/// A horizontal pager: its pages (the active children of <see cref="content"/>) sit side by
/// side, each as wide as the pager. Dragging moves them; on release the pager snaps to the
/// nearest page, or to the next one in the direction of a fast swipe (a fling).
/// When it has snapped to a page other than the previous one it raises
/// <see cref="onPageChanged"/> with the page's index and then <see cref="onPageCentered"/>
/// with the page's object.
/// </summary>
public sealed class ScrollSnap : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Holds the pages; made on first use when not set.</summary>
    public RectTransform? content;

    /// <summary>What <see cref="DynamicContent.AddPageAtBack"/> builds.</summary>
    public Prefab? pageTemplate;

    /// <summary>Gap between pages, canvas units.</summary>
    public float spacing;

    /// <summary>How quickly the pages settle on the target (per second).</summary>
    public float snapSpeed = 14f;

    /// <summary>Release speed, canvas units per second, above which a swipe turns the page.</summary>
    public float flingSpeed = 900f;

    [NonSerialized] private readonly List<GameObject> _pages = new();
    [NonSerialized] private float _offset;
    [NonSerialized] private float _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private bool _moved;
    [NonSerialized] private Vector2 _lastPointer;
    [NonSerialized] private int _target;
    [NonSerialized] private int _snapped;
    [NonSerialized] private bool _settled = true;

    public UIEvent<int> onPageChanged { get; } = new();

    /// <summary>Raised right after <see cref="onPageChanged"/> with the page now in the centre.</summary>
    public UIEvent<GameObject> onPageCentered { get; } = new();

    public IReadOnlyList<GameObject> pages => _pages;

    public int pageCount => _pages.Count;

    /// <summary>The page the pager shows or is heading for.</summary>
    public int targetPageIndex => _target;

    /// <summary>The page the pager last came to rest on.</summary>
    public int currentPage => _snapped;

    public bool isDragging => _dragging;

    /// <summary>True while the pages are moving.</summary>
    public bool isMoving => _dragging || !_settled;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    private float Stride => rectTransform.rect.width + spacing;

    /// <summary>Reads the pages again from the content's active children, keeping the target page in range.</summary>
    public void RefreshPages()
    {
        EnsureContent();
        _pages.Clear();
        var t = content!.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                _pages.Add(child);
            }
        }

        var last = Math.Max(0, _pages.Count - 1);
        _target = Math.Clamp(_target, 0, last);
        _snapped = Math.Clamp(_snapped, 0, last);
        PlacePages();
    }

    /// <summary>Heads for a page (clamped to the pages there are); at once when <paramref name="immediate"/>.</summary>
    public void GoToPage(int index, bool immediate = false)
    {
        if (_pages.Count == 0)
        {
            return;
        }

        _target = Math.Clamp(index, 0, _pages.Count - 1);
        _settled = false;
        _velocity = 0f;
        if (immediate)
        {
            _offset = -_target * Stride;
            Settle();
        }
    }

    public void NextPage() => GoToPage(_target + 1);

    public void PreviousPage() => GoToPage(_target - 1);

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;

        // From where the press was, so the movement before the drag threshold counts too.
        _lastPointer = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        var rt = rectTransform;
        if (!rt.ScreenPointToLocal(eventData.position, out var now) || !rt.ScreenPointToLocal(_lastPointer, out var before))
        {
            return;
        }

        _lastPointer = eventData.position;
        var dx = now.X - before.X;
        if (dx == 0f)
        {
            return;
        }

        // Past the first or last page the pages follow the pointer only half as far.
        var min = -(Math.Max(0, _pages.Count - 1)) * Stride;
        if ((_offset > 0f && dx > 0f) || (_offset < min && dx < 0f))
        {
            dx *= 0.5f;
        }

        _offset += dx;
        var dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        _velocity = Mathf.LerpUnclamped(_velocity, dx / dt, 0.6f);
        _moved = true;
        _settled = false;
        PlacePages();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        if (_pages.Count == 0)
        {
            return;
        }

        var stride = Stride;
        var at = stride > 0f ? -_offset / stride : 0f;
        int target;
        if (_velocity < -flingSpeed)
        {
            target = (int)MathF.Floor(at) + 1;
        }
        else if (_velocity > flingSpeed)
        {
            target = (int)MathF.Ceiling(at) - 1;
        }
        else
        {
            target = (int)MathF.Round(at);
        }

        _target = Math.Clamp(target, 0, _pages.Count - 1);
        _velocity = 0f;
        _settled = false;
    }

    protected override void OnEnable() => RefreshPages();

    protected override void LateUpdate()
    {
        if (_dragging)
        {
            if (!_moved)
            {
                _velocity = Mathf.LerpUnclamped(_velocity, 0f, MathF.Min(1f, Time.unscaledDeltaTime * 10f));
            }

            _moved = false;
            return;
        }

        if (_pages.Count == 0)
        {
            return;
        }

        var goal = -_target * Stride;
        if (!_settled)
        {
            var k = 1f - MathF.Exp(-snapSpeed * Time.unscaledDeltaTime);
            _offset += (goal - _offset) * k;
            if (MathF.Abs(goal - _offset) < 0.5f)
            {
                _offset = goal;
                Settle();
            }
        }
        else
        {
            // The pager may have been resized: keep the page centred.
            _offset = goal;
        }

        PlacePages();
    }

    private void Settle()
    {
        _settled = true;
        PlacePages();
        if (_snapped == _target)
        {
            return;
        }

        _snapped = _target;
        onPageChanged.Invoke(_target);
        if (_target < _pages.Count)
        {
            onPageCentered.Invoke(_pages[_target]);
        }
    }

    private void EnsureContent()
    {
        if (content is not null && !content.IsDestroyed)
        {
            return;
        }

        var go = new GameObject("Content");
        go.transform.SetParent(transform, false);
        content = go.AddComponent<RectTransform>();
    }

    private void PlacePages()
    {
        if (content is null || content.IsDestroyed)
        {
            return;
        }

        content.Stretch();
        content.anchoredPosition = new Vector2(_offset, 0f);
        var width = rectTransform.rect.width;
        var stride = width + spacing;
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (page.IsDestroyed)
            {
                continue;
            }

            var prt = page.GetComponent<RectTransform>() ?? page.AddComponent<RectTransform>();
            prt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
            prt.pivot = new Vector2(0.5f, 0.5f);
            prt.sizeDelta = new Vector2(width, 0f);
            prt.anchoredPosition = new Vector2(i * stride, 0f);
        }
    }
}

/// <summary>The pager's page maker: builds pages from the pager's <see cref="ScrollSnap.pageTemplate"/>.</summary>
public sealed class DynamicContent : Behaviour
{
    public ScrollSnap? scrollSnap;

    private ScrollSnap Snap => scrollSnap ??= gameObject.GetComponent<ScrollSnap>() ??
        throw new InvalidOperationException($"\"{name}\" has no pager to add pages to.");

    /// <summary>Builds a page from the pager's template after the last one, refreshes the page list and returns the page.</summary>
    public GameObject AddPageAtBack()
    {
        var snap = Snap;
        var template = snap.pageTemplate ?? throw new InvalidOperationException($"The pager \"{snap.name}\" has no page template.");
        if (snap.content is null || snap.content.IsDestroyed)
        {
            snap.RefreshPages();
        }

        var page = template.Build(snap.content!.transform);
        page.transform.SetAsLastSibling();
        snap.RefreshPages();
        return page;
    }
}
