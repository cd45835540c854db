/*
 * Checks how canvas scaling, anchors, offsets and layout groups turn into rectangles. A typical
 * test sets a window size or keeps 540 x 960, builds a tree under a canvas, steps the runner and
 * compares GetScreenRect() with worked pixel values. Others read rect or anchoredPosition with no
 * step in between, because these must be right as soon as something changes. Canvas units are
 * based on 1080 x 1920 with y pointing up, while screen rectangles measure y down from the top of
 * the window.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// The scale fits 1080 x 1920 into the window: 360 / 1080 gives 1/3. At 1920 x 1080 the height
    /// decides: 1080 / 1920 = 0.5625, the column is 1080 * 0.5625 = 607.5 wide, and (1920 - 607.5)
    /// / 2 = 656.25 is left on each side. At 360 x 900 the band is 360 / 0.45 = 800 high. Its
    /// ratios 360 / 1080 and 800 / 1920 differ, and the expected scale equals the square root of
    /// their product, 0.37268.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> WindowSizes => new()
    {
        // width, height, scale, area x, area y, area width, area height
        { 360, 640, 1f / 3f, 0f, 0f, 360f, 640f },
        { 1080, 1920, 1f, 0f, 0f, 1080f, 1920f },
        { 1440, 2560, 4f / 3f, 0f, 0f, 1440f, 2560f },

        // Landscape: a centred portrait column.
        { 1920, 1080, 0.5625f, 656.25f, 0f, 607.5f, 1080f },

        // Narrower than 9:20: a centred band.
        { 360, 900, 0.3726780f, 0f, 50f, 360f, 800f },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void RootCanvasFitsTheReferenceResolutionIntoTheWindow(int w, int h, float scale, float x, float y, float aw, float ah)
    {
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        Runner.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var area = canvas.pixelRect;
        Assert.Equal(x, area.x, 2);
        Assert.Equal(y, area.y, 2);
        Assert.Equal(aw, area.width, 2);
        Assert.Equal(ah, area.height, 2);
        // The canvas's own rectangle has to match the fitted area, not the whole window. The two
        // differ in the landscape and narrow cases.
        var rect = canvas.rectTransform.GetScreenRect();
        Assert.Equal(area.x, rect.x, 1);
        Assert.Equal(area.width, rect.width, 1);
    }

    /// <summary>
    /// The badge's left edge is 40 + 200 = 240 units from the right side of the area. At 360 x 640
    /// that is 80 pixels, so x is 280. At 1920 x 1080 the right side is that of the column, 656.25
    /// + 607.5 = 1263.75, and 240 * 0.5625 = 135 gives x = 1128.75.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> CornerBadge => new()
    {
        // A 200 x 100 badge 40 units in from the top-right corner: x, y, width, height on the window.
        { 360, 640, 360f - 80f, 40f / 3f, 200f / 3f, 100f / 3f },
        { 1080, 1920, 1080f - 240f, 40f, 200f, 100f },
        { 1440, 2560, 1440f - 320f, 160f / 3f, 800f / 3f, 400f / 3f },
        { 1920, 1080, 656.25f + 607.5f - 240f * 0.5625f, 22.5f, 112.5f, 56.25f },
    };

    [Theory]
    [MemberData(nameof(CornerBadge))]
    public void AnchoredElementKeepsItsCornerAndScalesWithTheWindow(int w, int h, float x, float y, float width, float height)
    {
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        // With y pointing up, the negative offsets lead inwards from the top-right corner. The
        // expected values also need the badge's own top-right corner, not its centre, to sit at
        // that offset.
        var badge = Box("Badge", canvas.transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(200f, 100f));
        Runner.Step();

        var r = badge.rectTransform.GetScreenRect();
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(width, r.width, 1);
        Assert.Equal(height, r.height, 1);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    [InlineData(1280, 720)]
    public void StretchedPanelsFollowTheCanvasAndNestedAnchorsFollowTheirParent(int w, int h)
    {
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        var panel = UiBuilder.CreateImage("Panel", canvas.transform);
        // The arguments are left, bottom, right and top: the checks below find the 300 as the gap
        // at the top of the screen rectangle.
        panel.rectTransform.Stretch(100f, 200f, 100f, 300f);
        var corner = Box("Corner", panel.transform, new Vector2(0f, 0f), new Vector2(10f, 20f), new Vector2(50f, 50f));
        Runner.Step();

        var s = canvas.scaleFactor;
        var area = canvas.pixelRect;
        var p = panel.rectTransform.GetScreenRect();
        Assert.Equal(area.x + 100f * s, p.x, 1);
        Assert.Equal(area.y + 300f * s, p.y, 1);
        Assert.Equal(area.width - 200f * s, p.width, 1);
        Assert.Equal(area.height - 500f * s, p.height, 1);

        var c = corner.rectTransform.GetScreenRect();
        Assert.Equal(p.x + 10f * s, c.x, 1);
        // The box's lower edge is 20 units above the panel's bottom and the box is 50 high, so its
        // top edge, which is y on the screen, is 70 units above that bottom.
        Assert.Equal(p.yMax - 70f * s, c.y, 1);
        Assert.Equal(50f * s, c.width, 1);
    }

    [Fact]
    public void ResizingTheWindowLaysEverythingOutAgain()
    {
        var canvas = NewCanvas();
        var panel = UiBuilder.CreateImage("Panel", canvas.transform);
        panel.rectTransform.Stretch(0f, 0f, 0f, 0f);
        Runner.Step();
        Assert.Equal(540f, panel.rectTransform.GetScreenRect().width, 1);

        // The new window size alone has to cause the layout, as nothing on the canvas or panel is
        // touched. The scale goes from 0.5 to 720 / 1080, and the panel still fills the window.
        Screen.SetSize(720, 1280);
        Runner.Step();
        Assert.Equal(720f, panel.rectTransform.GetScreenRect().width, 1);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndBack()
    {
        var canvas = NewCanvas();
        var box = Box("Box", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        Runner.Step();
        var centre = box.transform.position;

        // World space of a screen canvas is window pixels, y up: 0.5 units per pixel at 540 x 960.
        box.transform.position = centre + new Vector3(50f, 25f, 0f);
        // 50 / 0.5 = 100 units across and 25 / 0.5 = 50 up, read back without a step.
        Assert.Equal(new Vector2(100f, 50f), box.rectTransform.anchoredPosition);

        box.rectTransform.anchoredPosition = new Vector2(-100f, 0f);
        Assert.Equal(centre.X - 50f, box.transform.position.X, 3);
        // Runs a frame to show that the layout pass leaves an assigned position alone.
        Runner.Step();
        Assert.Equal(new Vector2(-100f, 0f), box.rectTransform.anchoredPosition);
    }

    [Fact]
    public void OffsetsAndSizeWithCurrentAnchorsAgreeWithTheRectangle()
    {
        var canvas = NewCanvas();
        var rt = UiBuilder.CreateRect("R", canvas.transform);
        rt.SetAnchors(new Vector2(0.25f, 0f), new Vector2(0.75f, 1f));
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);
        // Anchors at 0.25 and 0.75 span half of the 1080 units, 540. offsetMin pulls the
        // lower-left corner in by 10 and 20, offsetMax the upper-right one by 30 and 40, which
        // leaves 500 x 1860.
        Assert.Equal(new Vector2(540f - 40f, 1920f - 60f), rt.rect.size);

        // Axis 0 is the width. The anchors already span 540 units, so 300 has to be the final
        // width and not an amount added to that span.
        rt.SetSizeWithCurrentAnchors(0, 300f);
        Assert.Equal(300f, rt.rect.width, 3);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndSkipsIgnoredOnes()
    {
        var canvas = NewCanvas();
        var column = UiBuilder.CreateRect("Column", canvas.transform, stretch: false);
        column.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 1000f));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10f;
        // The third value is the top padding; the first child is expected 20 units down.
        layout.padding = new RectOffset(0, 0, 20, 0);
        var a = Box("A", column, Vector2.Zero, Vector2.Zero, new Vector2(400f, 100f));
        var hidden = Box("Hidden", column, Vector2.Zero, Vector2.Zero, new Vector2(400f, 100f));
        hidden.gameObject.SetActive(false);
        var ignored = Box("Ignored", column, Vector2.Zero, Vector2.Zero, new Vector2(400f, 100f));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = Box("B", column, Vector2.Zero, Vector2.Zero, new Vector2(400f, 50f));
        Runner.Step();

        var top = column.GetScreenRect().y;
        var s = canvas.scaleFactor;
        Assert.Equal(top + 20f * s, a.rectTransform.GetScreenRect().y, 1);
        // B comes after the padding, A and one gap: 20 + 100 + 10 = 130. If Hidden or Ignored took
        // a place, each would push B down by another 110.
        Assert.Equal(top + 130f * s, b.rectTransform.GetScreenRect().y, 1);
        // In canvas units, not pixels: 20 + 100 + 10 + 50 = 180.
        Assert.Equal(new Vector2(400f, 180f), layout.preferredSize);
    }

    [Fact]
    public void GridFillsRowsOfAFixedColumnCount()
    {
        var canvas = NewCanvas();
        var grid = UiBuilder.CreateRect("Grid", canvas.transform, stretch: false);
        grid.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(1000f, 1000f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100f, 100f);
        layout.spacing = new Vector2(10f, 10f);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 3;
        var cells = new Image[5];
        for (var i = 0; i < cells.Length; i++)
        {
            // The boxes' own 1 x 1 size plays no part in the expected positions, which follow from
            // cellSize and spacing.
            cells[i] = Box("Cell" + i, grid, Vector2.Zero, Vector2.Zero, new Vector2(1f, 1f));
        }

        Runner.Step();
        var origin = grid.GetScreenRect().position;
        var s = canvas.scaleFactor;
        // One step between cells is 100 + 10 = 110 units. Cell 2 is the third in the first row, at
        // 2 * 110 = 220. Cell 4 is the second in the second row, at (110, 110).
        Assert.Equal(origin + new Vector2(220f, 0f) * s, cells[2].rectTransform.GetScreenRect().position);
        Assert.Equal(origin + new Vector2(110f, 110f) * s, cells[4].rectTransform.GetScreenRect().position);
        // Three columns take 3 * 100 + 2 * 10 = 320. Five cells need two rows, 2 * 100 + 10 = 210.
        Assert.Equal(new Vector2(320f, 210f), layout.preferredSize);
    }

    [Fact]
    public void ACanvasPutUnderAnotherOneIsLaidOutAsItsChild()
    {
        var screen = NewCanvas("Screen");
        var dialog = NewCanvas("Dialog");
        Runner.Step();
        // While it is a root canvas, the dialog fills the window; its own placement counts only
        // once it is nested.
        Assert.Equal(540f, dialog.rectTransform.GetScreenRect().width, 1);

        dialog.transform.SetParent(screen.transform, false);
        dialog.rectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 100f));
        Runner.Step();
        Assert.False(dialog.isRootCanvas);
        // 200 x 100 units are 100 x 50 pixels at the bottom left. The y is that of the top edge,
        // hence 960 - 50.
        Assert.Equal(new Rect(0f, 960f - 50f, 100f, 50f), dialog.rectTransform.GetScreenRect());
    }

    [Fact]
    public void A_canvas_is_nested_once_a_canvas_appears_above_it_and_a_root_again_when_that_one_goes()
    {
        var holder = new GameObject("Holder");
        // A rectangle without a canvas, so it does not make the canvas below it a nested one.
        holder.AddComponent<RectTransform>();
        var inner = NewCanvas("Inner");
        inner.transform.SetParent(holder.transform, false);
        // Two levels below the inner canvas, so finding its root means climbing past a parent that
        // has no canvas.
        var deep = Box("Deep", Box("Panel", inner.transform, Vector2.Zero, Vector2.Zero, Vector2.One).transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        Runner.Step();
        Assert.True(inner.isRootCanvas);
        Assert.Same(inner, UiGeometry.RootCanvas(deep.transform));

        var above = holder.AddComponent<Canvas>();
        Runner.Step();
        Assert.False(inner.isRootCanvas);
        Assert.Same(above, inner.rootCanvas);
        Assert.Same(above, UiGeometry.RootCanvas(deep.transform));

        // The step lets the removal take effect before the checks. The inner canvas must then stop
        // naming the removed one as its root.
        Object.Destroy(above);
        Runner.Step();
        Assert.True(inner.isRootCanvas);
        Assert.Same(inner, UiGeometry.RootCanvas(deep.transform));
    }

    /// <summary>
    /// Ways to change the size of a stretched child without touching the child's own anchors or
    /// offsets.
    /// </summary>
    public enum ChangeAbove
    {
        ParentOffsetsCleared,
        ParentAnchorsNarrowed,
        GrandparentResized,
        MovedUnderAnotherRectangle,
        RectangleAddedInBetween,
    }

    [Theory]
    [InlineData(ChangeAbove.ParentOffsetsCleared, 400f, 300f)]
    [InlineData(ChangeAbove.ParentAnchorsNarrowed, 180f, 280f)]
    [InlineData(ChangeAbove.GrandparentResized, 480f, 580f)]
    [InlineData(ChangeAbove.MovedUnderAnotherRectangle, 50f, 60f)]
    [InlineData(ChangeAbove.RectangleAddedInBetween, 70f, 80f)]
    public void A_stretched_rectangle_has_its_new_size_at_once_after_a_change_above_it(ChangeAbove change, float width, float height)
    {
        var grand = Rectangle("Grand", null);
        grand.sizeDelta = new Vector2(400f, 300f);
        var parent = Rectangle("Parent", grand.transform).Stretch(10f, 10f, 10f, 10f);
        var child = Rectangle("Child", parent.transform).Stretch();
        var other = Rectangle("Other", null);
        other.sizeDelta = new Vector2(50f, 60f);
        // 400 x 300 less 10 on each side is 380 x 280, and the child fills its parent. Reading the
        // size before the change matters: if it were remembered and not refreshed, the last check
        // would catch the stale value.
        Assert.Equal(new Vector2(380f, 280f), child.rect.size);

        switch (change)
        {
            case ChangeAbove.ParentOffsetsCleared:
                parent.offsetMin = Vector2.Zero;
                parent.offsetMax = Vector2.Zero;
                break;
            case ChangeAbove.ParentAnchorsNarrowed:
                // The parent now spans half of 400, and 200 less the two offsets of 10 gives 180.
                // The height stays 280.
                parent.anchorMax = new Vector2(0.5f, 1f);
                break;
            case ChangeAbove.GrandparentResized:
                grand.sizeDelta = new Vector2(500f, 600f);
                break;
            case ChangeAbove.MovedUnderAnotherRectangle:
                child.transform.SetParent(other.transform, false);
                break;
            // A value without a case of its own also lands here, so a new ChangeAbove member needs
            // its own case.
            default:
                var between = new GameObject("Between");
                between.transform.SetParent(parent.transform, false);
                child.transform.SetParent(between.transform, false);
                // A parent with a plain transform offers no rectangle to stretch into, so the size
                // is zero until the next line gives it one.
                Assert.Equal(Vector2.Zero, child.rect.size);
                between.AddComponent<RectTransform>().sizeDelta = new Vector2(70f, 80f);
                break;
        }

        // No frame has run since the change, so the size has to be worked out when it is read.
        Assert.Equal(new Vector2(width, height), child.rect.size);
    }

    /// <summary>
    /// Builds a rectangle with no canvas above it. A null parent leaves it at the top of the
    /// hierarchy, where sizeDelta alone sets its size.
    /// </summary>
    private static RectTransform Rectangle(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
