/*
 * Sizes and places UI rectangles, driven by UiLayout.LayoutTree, which walks the transform tree
 * parent first. On each active object with a rectangle it adopts transform moves, runs the enabled
 * fitters, lets the first enabled layout group arrange, and only then visits the children, so a
 * child is handled after its parent has its size. Measuring goes the other way: preferredSize asks
 * each child through PreferredOf, which recurses into nested groups. Arrange then writes the
 * results to the children through SetChild. Both start from LayoutChildren, which refills one list
 * held by the group.
 */
namespace SmashHeat.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, canvas units.</summary>
public struct RectOffset
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    /// <summary>
    /// The order is left, right, top, bottom, unlike RectTransform.Stretch, which takes left,
    /// bottom, right, top. With four floats the compiler cannot catch a mix-up.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;

    public readonly float vertical => top + bottom;
}

/// <summary>Overrides how a child is sized by the layout group above it, or leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// Has effect only while this component is enabled.
    /// </summary>
    public bool ignoreLayout;

    /// <summary>Size the group gives the child along its axis; below 0 means "use the child's own".</summary>
    public float preferredWidth = -1f;

    /// <summary>
    /// Zero is a real request for no height; only a negative value hands the choice back to the
    /// child.
    /// </summary>
    public float preferredHeight = -1f;

    /// <summary>Share of the group's spare room the child takes; 0 or below takes none.</summary>
    public float flexibleWidth = -1f;

    public float flexibleHeight = -1f;
}

/// <summary>Arranges the active children of its rectangle; runs in the layout pass every frame.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Refilled by each LayoutChildren call, so a returned list holds good only until the next call
    /// on the same group. Measuring a nested group during Arrange is harmless here, because that
    /// group fills its own list.
    /// </summary>
    [NonSerialized] private readonly List<RectTransform> _children = new();

    /// <summary>
    /// Reading this adds a RectTransform to the object when it has none.
    /// </summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The size the group needs for its children, canvas units.</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>
    /// Runs once the group's own rectangle is final for this pass, and should change only the
    /// children's rectangles; the tree walk visits them afterwards.
    /// </summary>
    internal abstract void Arrange();

    /// <summary>The children that take part, in order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // Tests the child's own flag, so a hidden child takes neither room nor a gap.
            if (!child.activeSelf)
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            var element = child.GetComponent<LayoutElement>();
            // A disabled LayoutElement cannot exclude its child, and a child without a rectangle
            // has nothing to place.
            if (rt is null || element is { enabled: true, ignoreLayout: true })
            {
                continue;
            }

            _children.Add(rt);
        }

        return _children;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner (y downwards) with a size.</summary>
    protected static void SetChild(RectTransform child, float x, float y, float width, float height)
    {
        var pivot = child.pivot;
        // With both anchors on the parent's top-left corner, sizeDelta is the full size and
        // anchoredPosition counts from that corner.
        child.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        child.sizeDelta = new Vector2(width, height);
        // The position is that of the pivot, and y changes sign because rectangles count upwards.
        // For x 10, y 20, size 100 by 40 and a centred pivot this gives (60, -40).
        child.anchoredPosition = new Vector2(x + width * pivot.X, -(y + height * (1f - pivot.Y)));
    }

    /// <summary>The size the child asks for: its layout element's, a text's preferred size, or its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child, bool controlWidth, bool controlHeight)
    {
        // The current size is the fallback for an axis that nothing below decides, so a size
        // written in one pass can be the starting size of the next.
        var size = child.rect.size;
        var go = child.gameObject;
        var element = go.GetComponent<LayoutElement>();
        if (element is { enabled: true })
        {
            if (element.preferredWidth >= 0f)
            {
                size.X = element.preferredWidth;
                // Clearing the flag keeps the group or text below from overwriting the element's
                // width. The element's size counts even when the parent group does not control
                // that axis.
                controlWidth = false;
            }

            if (element.preferredHeight >= 0f)
            {
                size.Y = element.preferredHeight;
                controlHeight = false;
            }
        }

        // Skips measuring the content, which may walk a whole nested subtree, when neither axis is
        // still open.
        if (controlWidth || controlHeight)
        {
            var group = go.GetComponent<LayoutGroup>();
            if (group is { enabled: true })
            {
                var p = group.preferredSize;
                size.X = controlWidth ? p.X : size.X;
                size.Y = controlHeight ? p.Y : size.Y;
            }
            else if (go.GetComponent<Text>() is { } text)
            {
                size.X = controlWidth ? text.preferredWidth : size.X;
                size.Y = controlHeight ? text.preferredHeight : size.Y;
            }
        }

        return size;
    }

    /// <summary>
    /// A disabled or missing element, or the default of -1, gives 0, so the weights summed in
    /// Arrange are never negative.
    /// </summary>
    protected static float Flexible(RectTransform child, bool horizontal)
    {
        var element = child.gameObject.GetComponent<LayoutElement>();
        if (element is not { enabled: true })
        {
            return 0f;
        }

        return MathF.Max(0f, horizontal ? element.flexibleWidth : element.flexibleHeight);
    }

    /// <summary>
    /// Turns unused width into an offset from the left: 30 free units give 0, 15 or 30 for left,
    /// centre or right.
    /// </summary>
    protected float AlignX(float free) => childAlignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
        _ => 0f,
    };

    /// <summary>
    /// The offset runs downwards from the top, so the lower alignments take all the free height. A
    /// negative value passes through: -20 centred gives -10, an equal overhang above and below.
    /// </summary>
    protected float AlignY(float free) => childAlignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => free * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => free,
        _ => 0f,
    };
}

/// <summary>Lines children up in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>The group sets the children's widths (to their preferred or the spare room); else it only places them.</summary>
    public bool childControlWidth;

    /// <summary>
    /// Governs the cross size in a row and the size along the line in a column.
    /// </summary>
    public bool childControlHeight;

    /// <summary>Children share the spare room along the line (widths when controlled, spacing otherwise), and fill the cross size.</summary>
    public bool childForceExpandWidth;

    /// <summary>
    /// In a column this shares out spare height; in a row it fills the height only if
    /// childControlHeight is set too.
    /// </summary>
    public bool childForceExpandHeight;

    /// <summary>
    /// True makes X the main axis, along which children follow each other, and Y the cross axis.
    /// </summary>
    protected abstract bool horizontal { get; }

    /// <summary>
    /// Sums sizes along the line and takes the largest across it. A row of 50 by 20 and 30 by 40
    /// with spacing 10 and padding 5 on each side needs 100 by 50.
    /// </summary>
    public override Vector2 preferredSize
    {
        get
        {
            var children = LayoutChildren();
            var along = 0f;
            var across = 0f;
            for (var i = 0; i < children.Count; i++)
            {
                var p = PreferredOf(children[i], childControlWidth, childControlHeight);
                along += horizontal ? p.X : p.Y;
                across = MathF.Max(across, horizontal ? p.Y : p.X);
            }

            // Without the lower bound an empty group would subtract one spacing; it now needs just
            // its padding.
            along += MathF.Max(0, children.Count - 1) * spacing;
            return horizontal
                ? new Vector2(along + padding.horizontal, across + padding.vertical)
                : new Vector2(across + padding.horizontal, along + padding.vertical);
        }
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }

        var area = rectTransform.rect.size - new Vector2(padding.horizontal, padding.vertical);
        // From here on, main and cross stand for the axes, so one body serves rows and columns.
        var mainSpace = horizontal ? area.X : area.Y;
        var crossSpace = horizontal ? area.Y : area.X;
        var controlMain = horizontal ? childControlWidth : childControlHeight;
        var controlCross = horizontal ? childControlHeight : childControlWidth;
        var expandMain = horizontal ? childForceExpandWidth : childForceExpandHeight;
        var expandCross = horizontal ? childForceExpandHeight : childForceExpandWidth;

        // Up to 64 sizes live on the stack; longer lines use an array, so a large child count
        // cannot exhaust the stack.
        Span<float> main = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        var total = 0f;
        var flexTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var p = PreferredOf(children[i], childControlWidth, childControlHeight);
            main[i] = horizontal ? p.X : p.Y;
            total += main[i];
            flexTotal += controlMain ? Flexible(children[i], horizontal) : 0f;
        }

        // Negative when the children overflow. Nothing is shrunk then; the line simply runs past
        // the far edge.
        var spare = mainSpace - total - (children.Count - 1) * spacing;
        var gap = spacing;
        if (spare > 0f && controlMain && (flexTotal > 0f || expandMain))
        {
            for (var i = 0; i < children.Count; i++)
            {
                // Weights take priority over even sharing. With 60 spare, weights 1 and 2 receive
                // 20 and 40, and a child of weight 0 gets nothing; with no weights, three children
                // get 20 each.
                var share = flexTotal > 0f ? Flexible(children[i], horizontal) / flexTotal : 1f / children.Count;
                main[i] += spare * share;
            }

            spare = 0f;
        }
        else if (spare > 0f && expandMain && children.Count > 1)
        {
            // Reached only when the group does not control the main size, so the gaps grow
            // instead: 60 spare among three children adds 30 to both gaps. A single child has no
            // gap and is aligned below.
            gap += spare / (children.Count - 1);
            spare = 0f;
        }

        // Spare room already handed out is 0 by now, so alignment moves only lines that left some
        // over. The clamp starts an overflowing line at the padding edge.
        var pos = horizontal ? padding.left + AlignX(MathF.Max(0f, spare)) : padding.top + AlignY(MathF.Max(0f, spare));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var own = PreferredOf(child, childControlWidth, childControlHeight);
            var cross = horizontal ? own.Y : own.X;
            // Filling the cross axis needs both flags; otherwise the child keeps the cross size it
            // asked for and is aligned.
            if (controlCross && expandCross)
            {
                cross = crossSpace;
            }

            // Not clamped, unlike the main axis, so a centred child that is too large sticks out
            // equally on both sides.
            var free = crossSpace - cross;
            if (horizontal)
            {
                SetChild(child, pos, padding.top + AlignY(free), main[i], cross);
            }
            else
            {
                SetChild(child, padding.left + AlignX(free), pos, cross, main[i]);
            }

            pos += main[i] + gap;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool horizontal => true;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool horizontal => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Given to each child as its size; a LayoutElement's sizes play no part in a grid, only its
    /// ignoreLayout.
    /// </summary>
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read by the two fixed modes only, where values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    /// <summary>
    /// In Flexible mode the shape, and so this size, depends on the rectangle's current width.
    /// </summary>
    public override Vector2 preferredSize
    {
        get
        {
            var count = LayoutChildren().Count;
            var (columns, rows) = Shape(count);
            return new Vector2(
                columns * cellSize.X + MathF.Max(0, columns - 1) * spacing.X + padding.horizontal,
                rows * cellSize.Y + MathF.Max(0, rows - 1) * spacing.Y + padding.vertical);
        }
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        var (columns, rows) = Shape(children.Count);
        // Shape returns zero columns only for an empty grid; leaving here also avoids dividing by
        // zero below.
        if (columns == 0)
        {
            return;
        }

        var area = rectTransform.rect.size - new Vector2(padding.horizontal, padding.vertical);
        var width = columns * cellSize.X + (columns - 1) * spacing.X;
        var height = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The block of cells is aligned as a whole, so a short last row still starts at the
        // block's left edge.
        var x0 = padding.left + AlignX(MathF.Max(0f, area.X - width));
        var y0 = padding.top + AlignY(MathF.Max(0f, area.Y - height));
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1 of row 1, both counted from 0.
            var col = i % columns;
            var row = i / columns;
            SetChild(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }

    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0)
        {
            return (0, 0);
        }

        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsFixed = Math.Max(1, constraintCount);
                // Rounds up, so the count is a limit on rows, not a promise: 5 children with a
                // limit of 4 give 2 columns and then 3 rows.
                columns = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                var available = rectTransform.rect.width - padding.horizontal;
                // One spacing is added because n cells have only n - 1 gaps: 320 units with cells
                // of 100 and spacing 10 give 330 / 110 = 3 columns. At least one column remains
                // when not even one cell fits.
                columns = Math.Max(1, (int)MathF.Floor((available + spacing.X) / (cellSize.X + spacing.X)));
                break;
        }

        // Unused columns must not widen the block, or its preferred width and alignment would
        // count empty cells.
        columns = Math.Min(columns, count);
        var rows = (count + columns - 1) / columns;
        return (columns, rows);
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its rectangle to what its content asks for: a layout group's children or a text.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>
    /// Must run before the same object's group arranges, so that the children are placed in the
    /// fitted size. An enabled group takes precedence over a text, and with neither the size stays
    /// as it is.
    /// </summary>
    internal void Fit(RectTransform rt)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
        {
            return;
        }

        Vector2 wanted;
        var group = gameObject.GetComponent<LayoutGroup>();
        if (group is { enabled: true })
        {
            wanted = group.preferredSize;
        }
        else if (gameObject.GetComponent<Text>() is { } text)
        {
            wanted = new Vector2(text.preferredWidth, 0f);
            if (horizontalFit == FitMode.PreferredSize)
            {
                // The width is applied before the height is read, so a text height that depends on
                // the width sees the new one.
                rt.SetSizeWithCurrentAnchors(0, wanted.X);
            }

            wanted.Y = text.preferredHeight;
        }
        else
        {
            return;
        }

        if (horizontalFit == FitMode.PreferredSize)
        {
            // This is where a group's width is applied; for a text it repeats the width already
            // set.
            rt.SetSizeWithCurrentAnchors(0, wanted.X);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(1, wanted.Y);
        }
    }
}

/// <summary>The layout pass: rectangles top-down, fitters and groups before their children.</summary>
internal static class UiLayout
{
    public static void LayoutTree(Transform t)
    {
        var go = t.gameObject;
        // Skips the whole subtree, whose rectangles keep their last layout until it is active
        // again.
        if (!go.activeInHierarchy)
        {
            return;
        }

        // An object without a rectangle is not laid out itself, but its children are still
        // visited.
        var rt = t._rect;
        if (rt is not null)
        {
            // Takes in moves made through the transform, then places the rectangle against the
            // parent's present size.
            rt.Refresh();
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ContentSizeFitter { isActiveAndEnabled: true } fitter)
                {
                    fitter.Fit(rt);
                }
            }

            // A separate loop, so that fitters finish first whatever the order of the components.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is LayoutGroup { isActiveAndEnabled: true } group)
                {
                    group.Arrange();
                    // Only the first enabled group arranges; a second would overwrite its
                    // placements.
                    break;
                }
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // A fitter on a child can still resize it here, after the group above has placed it;
            // that group takes account of the new size in the next pass.
            LayoutTree(children[i]);
        }
    }
}
