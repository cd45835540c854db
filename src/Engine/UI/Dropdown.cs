/*
 * Runs a drop-down control whose state is an index into a list of options, and builds its open
 * list as ordinary UI objects on demand. A click toggles between Show and Hide; Show makes a
 * transparent catcher under the root canvas and a scrolling list under the control, with one
 * button per option. Picking an item passes its index to Set, which clamps it, refreshes the
 * caption and raises the change event, and then Hide tears both objects down. The items are a
 * snapshot taken on opening, so later edits to the options don't reach a list that is already
 * open.
 */
namespace SmashHeat.Engine.UI;

/// <summary>One entry of a drop-down list.</summary>
public sealed class OptionData
{
    public OptionData(string text, Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text { get; set; }

    public Sprite? image { get; set; }
}

/// <summary>
/// A button showing the chosen option; a click opens the list of <see cref="options"/> above
/// everything else, and picking one sets <see cref="value"/> (raising
/// <see cref="onValueChanged"/> when it changes) and closes it. A press outside the list closes it too.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of an open list, above every screen.</summary>
    public const int ListSortingOrder = 30000;

    /// <summary>
    /// Index into options. Editing that list directly can leave it out of range, so readers check
    /// the range and Set clamps.
    /// </summary>
    private int _value;

    public Text? captionText;
    public Image? captionImage;
    /// <summary>
    /// Code that edits this list itself must call RefreshShownValue afterwards, or the caption
    /// keeps the old text.
    /// </summary>
    public List<OptionData> options = new();

    // Look of the list it opens.
    public Sprite? listSprite;
    public Color listColor = new(0.97f, 0.97f, 0.98f);
    public Color itemColor = new(1f, 1f, 1f, 0f);
    public Color selectedItemColor = new(0.85f, 0.92f, 1f);
    public Color itemTextColor = new(0.12f, 0.12f, 0.15f);
    public float itemHeight = 96f;
    public int itemFontSize = 40;

    /// <summary>Tallest the open list gets; longer lists scroll.</summary>
    public float maxListHeight = 640f;

    /// <summary>
    /// Show sets this together with _blocker, and Hide clears both. The reference can outlive the
    /// object, which is why isExpanded also checks IsDestroyed.
    /// </summary>
    [NonSerialized] private GameObject? _list;
    [NonSerialized] private GameObject? _blocker;

    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool isExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The open list's object, while it is open.</summary>
    public GameObject? list => isExpanded ? _list : null;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    /// <summary>
    /// Leaves the chosen index alone and raises no event; after ClearOptions the first text added
    /// becomes the one shown.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            options.Add(new OptionData(t));
        }

        RefreshShownValue();
    }

    /// <summary>
    /// Goes back to index 0 without raising onValueChanged, so listeners aren't told of the reset.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the list gives null, which blanks the caption instead of throwing.
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText is not null && !captionText.IsDestroyed)
        {
            captionText.text = option?.text ?? "";
        }

        if (captionImage is not null && !captionImage.IsDestroyed)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (isExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list below the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled)
        {
            return;
        }

        // Without a root canvas there is nowhere to put the catcher and no scale to measure with,
        // so nothing opens.
        var root = UiGeometry.RootCanvas(transform);
        if (root is null)
        {
            return;
        }

        _blocker = BuildBlocker(root);
        _list = BuildList(root);
    }

    /// <summary>
    /// Does nothing when the list is closed, so item clicks, outside presses and OnDisable can all
    /// call it, even one inside another. Deactivating before Destroy takes the objects out of play
    /// at once, whenever the destruction itself happens.
    /// </summary>
    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed)
        {
            _list.SetActive(false);
            Destroy(_list);
        }

        if (_blocker is not null && !_blocker.IsDestroyed)
        {
            _blocker.SetActive(false);
            Destroy(_blocker);
        }

        _list = null;
        _blocker = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The catcher hangs under the root canvas, not under this control, so it would stay active
        // and go on taking presses if it weren't removed here.
        Hide();
    }

    /// <summary>
    /// Clamps before comparing: with 3 options left and an old index of 5, setting 5 gives 2, which
    /// counts as a change and notifies. An empty list gives 0. An unchanged index still refreshes
    /// the caption, since the option's text or picture may be different.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private GameObject BuildBlocker(Canvas root)
    {
        var go = new GameObject("Blocker");
        // Parented before the Canvas is added, because attaching a canvas lays it out at once and
        // one without a parent canvas would fit itself to the window as a root.
        go.transform.SetParent(root.transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        // One below the list, so the list's items are hit first and the catcher gets only presses
        // that miss them.
        canvas.sortingOrder = ListSortingOrder - 1;

        // Reaches past the canvas so a press on a letterbox bar closes the list as well.
        go.GetComponent<RectTransform>()!.Stretch(-4000f, -4000f, -4000f, -4000f);
        var image = go.AddComponent<Image>();
        image.color = Color.clear;
        go.AddComponent<DropdownBlocker>().owner = this;
        return go;
    }

    private GameObject BuildList(Canvas root)
    {
        var go = new GameObject("Dropdown List");
        go.transform.SetParent(transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder;
        var rt = go.GetComponent<RectTransform>()!;
        const float pad = 10f;
        // In canvas units. Eight options of 96 make 768, so the list is capped at 640 and stands
        // 660 high with its padding.
        var contentHeight = options.Count * itemHeight;
        var height = MathF.Min(contentHeight, maxListHeight) + pad * 2f;

        // Below the control, unless that would leave the canvas while there is room above.
        var below = true;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (UiGeometry.TryScreenCorners(rectTransform, corners))
        {
            var scale = root.scaleFactor;
            // Screen y grows downwards, so the larger y is the bottom edge. Both gaps are divided
            // by the scale to compare them with height in canvas units.
            var bottomPx = MathF.Max(corners[0].Y, corners[3].Y);
            var topPx = MathF.Min(corners[1].Y, corners[2].Y);
            var area = root.pixelRect;
            var roomBelow = (area.yMax - bottomPx) / scale;
            var roomAbove = (topPx - area.yMin) / scale;
            // For a height of 660, 500 below and 900 above opens upwards; 400 below and 300 above
            // opens downwards, as neither side fits and below is larger.
            below = roomBelow >= height || roomBelow >= roomAbove;
        }

        if (below)
        {
            // Anchored across the control's bottom edge with the pivot at the list's top, so it
            // hangs down from there; the zero width in sizeDelta keeps it as wide as the control.
            rt.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0f, -6f);
        }
        else
        {
            rt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            rt.pivot = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(0f, 6f);
        }

        rt.sizeDelta = new Vector2(0f, height);
        var background = go.AddComponent<Image>();
        background.sprite = listSprite;
        background.type = listSprite is { hasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        background.color = listColor;

        var viewport = new GameObject("Viewport");
        viewport.transform.SetParent(go.transform, false);
        var vrt = viewport.AddComponent<RectTransform>().Stretch(pad, pad, pad, pad);
        viewport.AddComponent<RectMask2D>();
        var viewportImage = viewport.AddComponent<Image>();
        viewportImage.color = Color.clear;

        var contentGo = new GameObject("Content");
        contentGo.transform.SetParent(viewport.transform, false);
        var content = contentGo.AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, contentHeight);
        content.anchoredPosition = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = vrt;

        for (var i = 0; i < options.Count; i++)
        {
            BuildItem(content.transform, i);
        }

        // Show the chosen option when the list is long.
        if (contentHeight > maxListHeight)
        {
            // The content hangs from its top, so a positive offset scrolls it up. With ten options
            // (960 high), index 2 gives 192 and comes to the top, while index 8 would give 768 and
            // is held to 320, the end of the list.
            var top = MathF.Min(_value * itemHeight, contentHeight - maxListHeight);
            content.anchoredPosition = new Vector2(0f, top);
        }

        return go;
    }

    private void BuildItem(Transform parent, int index)
    {
        var option = options[index];
        var go = new GameObject("Item " + index + ": " + option.text);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, itemHeight);
        rt.anchoredPosition = new Vector2(0f, -index * itemHeight);
        var background = go.AddComponent<Image>();
        background.color = index == _value ? selectedItemColor : itemColor;
        background.sprite = GeneratedSprites.Get("button");
        background.type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        button.targetGraphic = background;
        var chosen = index;
        // Set runs before Hide, so onValueChanged listeners are called while the list is still
        // open.
        button.onClick.AddListener(() =>
        {
            Set(chosen, notify: true);
            Hide();
        });

        // Left edge of the label: 24 alone, or 100.8 after an icon at the default item height.
        var x = 24f;
        if (option.image is not null)
        {
            var iconGo = new GameObject("Icon");
            iconGo.transform.SetParent(go.transform, false);
            var icon = iconGo.AddComponent<Image>();
            icon.sprite = option.image;
            icon.preserveAspect = true;
            // Icon, label and check mark ignore the pointer so that presses reach the background,
            // which belongs to the row's button.
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(itemHeight * 0.7f, itemHeight * 0.7f));
            x += itemHeight * 0.8f;
        }

        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(go.transform, false);
        var label = labelGo.AddComponent<Text>();
        label.text = option.text;
        label.fontSize = itemFontSize;
        label.color = itemTextColor;
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.raycastTarget = false;
        // The 80 units kept free leave room for the check mark, 48 wide and 20 from the edge at
        // the default height.
        label.rectTransform.Stretch(x, 0f, 80f, 0f);

        if (index == _value)
        {
            var checkGo = new GameObject("Check");
            checkGo.transform.SetParent(go.transform, false);
            var check = checkGo.AddComponent<Image>();
            check.sprite = GeneratedSprites.Get("check");
            check.color = itemTextColor;
            check.raycastTarget = false;
            check.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(itemHeight * 0.5f, itemHeight * 0.5f));
        }
    }
}

/// <summary>The full-screen catcher behind an open drop-down list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerDownHandler
{
    [NonSerialized] public Dropdown? owner;

    /// <summary>
    /// Acts on the press, not on a completed click, and leaves the chosen value as it was.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => owner?.Hide();
}
