/*
 * Places labels at chosen window points and depths, runs a frame so that the UI system can move
 * them, and checks where they end up. Label builds a car with a flag and a name, Shown measures
 * the rectangle around both, and InsideAndApart checks a set of such rectangles against the window
 * and each other. Screen y grows downwards here, so yMin is a rectangle's top edge. Tests that
 * need another window size set it before they create labels.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

/// <summary>
/// World-space labels kept on the screen: pushed inside the window, moved off one another, the
/// nearest left where it is, and only what a label shows takes room.
/// </summary>
[Collection("Engine")]
public sealed class WorldLabelLayoutTests : UiTest
{
    /// <summary>
    /// Gap in window pixels expected between a label and the window's edge or a strip. The checks
    /// allow half a pixel of rounding on top.
    /// </summary>
    private const float Margin = 6f;

    /// <summary>
    /// Runs after the base constructor, so the mapping is set once the static state has been reset.
    /// </summary>
    public WorldLabelLayoutTests()
    {
        // A world point (x, y, depth) is drawn at window pixel (x, y).
        Canvas.worldToScreenPoint = static p => p;
    }

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 400, 400 } };

    /// <summary>A label like a car's: a flag left of a name, anchored at the point <paramref name="at"/>.</summary>
    private static (Canvas Canvas, Image Flag, Text Name) Label(Vector3 at, string name = "Label", bool keep = true)
    {
        var car = new GameObject("Car " + name);
        car.transform.position = at;
        var canvas = UiBuilder.CreateCanvas(name);
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.keepOnScreen = keep;
        // The canvas keeps its local values under the car and sits at local zero, so the car's
        // position is the label's anchor point.
        canvas.transform.SetParent(car.transform, false);
        canvas.transform.localPosition = Vector3.Zero;
        canvas.transform.localScale = Vector3.One;
        var flag = UiBuilder.CreateImage("Flag", canvas.transform);
        flag.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-118f, 0f), new Vector2(60f, 40f));
        var text = UiBuilder.CreateText("Name", canvas.transform, name, 38, Color.white, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // With centred pivots the flag spans x from -148 to -88 and the name from -80 to 160,
        // leaving 8 units between them. Overflow lets a name wider than 240 units run out to the
        // right.
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 52f));
        return (canvas, flag, text);
    }

    /// <summary>
    /// Joins the two layout rectangles. Text that spills out of the name's rectangle is not
    /// counted.
    /// </summary>
    private static Rect Shown((Canvas Canvas, Image Flag, Text Name) label)
    {
        var f = label.Flag.rectTransform.GetScreenRect();
        var n = label.Name.rectTransform.GetScreenRect();
        return Rect.MinMaxRect(MathF.Min(f.xMin, n.xMin), MathF.Min(f.yMin, n.yMin), MathF.Max(f.xMax, n.xMax), MathF.Max(f.yMax, n.yMax));
    }

    private static void InsideAndApart(IReadOnlyList<Rect> rects)
    {
        foreach (var r in rects)
        {
            Assert.True(r.xMin >= Margin - 0.5f && r.yMin >= Margin - 0.5f && r.xMax <= Screen.width - Margin + 0.5f && r.yMax <= Screen.height - Margin + 0.5f, $"{r} leaves the {Screen.width}x{Screen.height} window");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a rectangle with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // Two rectangles are apart when a gap on either axis separates them. With the
                // tolerance, one ending at 200 and another starting at 199.6 still pass.
                var apart = a.xMax <= b.xMin + 0.5f || b.xMax <= a.xMin + 0.5f || a.yMax <= b.yMin + 0.5f || b.yMax <= a.yMin + 0.5f;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Labels_of_bunched_cars_and_cars_at_the_edge_stay_inside_the_window_and_apart(int width, int height)
    {
        Screen.SetSize(width, height);
        // Three labels share almost the same point, at most 8 pixels from it on either axis, so
        // they must be spread out. The other three start at or beyond an edge, two of them at the
        // same corner.
        var middle = new Vector3(width * 0.5f, height * 0.4f, 0f);
        var labels = new[]
        {
            Label(middle + new Vector3(0f, 0f, 10f), "Near"),
            Label(middle + new Vector3(8f, -3f, 11f), "Beside"),
            Label(middle + new Vector3(-5f, 4f, 12f), "Behind"),
            Label(new Vector3(-20f, 2f, 14f), "Left edge"),
            Label(new Vector3(width + 30f, height - 2f, 15f), "Right corner"),
            Label(new Vector3(width + 10f, height + 5f, 16f), "Right corner too"),
        };
        Runner.Step();

        InsideAndApart(labels.Select(Shown).ToList());
    }

    [Fact]
    public void The_nearest_label_keeps_its_place_and_a_farther_one_moves_as_little_as_it_can()
    {
        // The far label is created first, so it is depth and not creation order that must decide
        // which one stays.
        var far = Label(new Vector3(270f, 400f, 20f), "Far");
        var near = Label(new Vector3(275f, 405f, 8f), "Near");
        Runner.Step();

        Assert.Equal(new Vector2(275f, 405f), near.Canvas.worldScreenPoint);
        var shift = far.Canvas.worldScreenPoint - new Vector2(270f, 400f);
        Assert.True(MathF.Abs(shift.X) < 0.5f, "moved straight up or down, not sideways");
        // The allowed shift is the near label's height plus 22 pixels, two margins and 10 to
        // spare.
        Assert.True(MathF.Abs(shift.Y) < Shown(near).height + 2f * Margin + 10f, $"moved by {shift.Y}, about one label's height");
        InsideAndApart(new[] { Shown(near), Shown(far) });
    }

    [Fact]
    public void What_a_label_does_not_show_takes_no_room_and_a_label_not_kept_on_screen_stays_at_its_point()
    {
        var shown = Label(new Vector3(270f, 400f, 12f), "Shown");
        // The hidden label is nearer than the shown one at the same point, so if it took any room
        // the shown label would be the one to move. Its canvas stays active; only its contents are
        // invisible.
        var hidden = Label(new Vector3(270f, 400f, 5f), "Hidden");
        hidden.Name.color = new Color(1f, 1f, 1f, 0f);
        hidden.Flag.gameObject.SetActive(false);
        var free = Label(new Vector3(-40f, 400f, 3f), "Free", keep: false);
        Runner.Step();

        Assert.Equal(new Vector2(270f, 400f), shown.Canvas.worldScreenPoint);
        Assert.Equal(new Vector2(-40f, 400f), free.Canvas.worldScreenPoint);
    }

    [Fact]
    public void A_long_name_spilling_out_of_its_rectangle_is_kept_inside_the_window_whole()
    {
        var label = Label(new Vector3(530f, 300f, 10f), "Maximilian the Magnificent");
        Runner.Step();

        // The preferred width is in canvas units, and the scale factor turns it into pixels. The
        // text is left-aligned, so it runs from the rectangle's left edge for this length.
        var spill = label.Name.preferredWidth * label.Canvas.scaleFactor;
        var left = label.Name.rectTransform.GetScreenRect().xMin;
        Assert.True(left + spill <= Screen.width - Margin + 0.5f, $"the name runs to {left + spill:0} in a {Screen.width} wide window");
    }

    /// <summary>A bar laid over the window's bottom edge, as wide as the window.</summary>
    private static Image BottomStrip()
    {
        var canvas = NewCanvas("Strips", 50);
        var strip = UiBuilder.CreateImage("Strip", canvas.transform);
        strip.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        strip.rectTransform.pivot = new Vector2(0.5f, 0f);
        // The anchors stretch across the parent, so a width of 0 here means exactly as wide as the
        // canvas, while 110 is the actual height.
        strip.rectTransform.sizeDelta = new Vector2(0f, 110f);
        strip.rectTransform.anchoredPosition = Vector2.Zero;
        return strip;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Labels_at_the_bottom_edge_keep_above_a_strip_while_it_is_shown(int width, int height)
    {
        Screen.SetSize(width, height);
        var strip = BottomStrip();
        UiSystem.instance.KeepLabelsClearOf(strip.rectTransform);
        var labels = new[]
        {
            Label(new Vector3(width * 0.5f, height - 20f, 6f), "Just behind"),
            Label(new Vector3(width * 0.5f + 10f, height + 40f, 7f), "Below the picture"),
            Label(new Vector3(30f, height - 60f, 9f), "Corner"),
        };
        Runner.Step();

        var top = strip.rectTransform.GetScreenRect().yMin;
        // Makes sure the strip has real height; without it the checks below would say little more
        // than the window check does.
        Assert.True(top < height - 1f, $"the strip stands at {top} in a {height} tall window");
        var rects = labels.Select(Shown).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.yMax <= top - Margin + 0.5f, $"{r} reaches under the strip at {top}");
        }

        InsideAndApart(rects);

        // The strip stays registered while hidden, so an inactive strip must give its room back by
        // itself.
        strip.gameObject.SetActive(false);
        Runner.Step();
        Assert.True(Shown(labels[0]).yMax > top, "with the strip hidden the label is back at the window's edge");

        // Shown again before it is unregistered, so the next check tests the unregistering and not
        // the hiding.
        strip.gameObject.SetActive(true);
        UiSystem.instance.StopKeepingLabelsClearOf(strip.rectTransform);
        Runner.Step();
        Assert.True(Shown(labels[0]).yMax > top, "a strip no longer named is not kept clear of");
    }

    [Fact]
    public void A_strip_leaving_no_room_is_ignored_and_labels_keep_to_the_window()
    {
        var strip = BottomStrip();
        // At 5000 units the strip covers the whole window, so no place above it is left. The
        // label's point at y 2000 is also far below the 960 pixel window.
        strip.rectTransform.sizeDelta = new Vector2(0f, 5000f);
        UiSystem.instance.KeepLabelsClearOf(strip.rectTransform);
        var label = Label(new Vector3(270f, 2000f, 6f), "Low");
        Runner.Step();

        InsideAndApart(new[] { Shown(label) });
    }
}
