/*
 * Checks the triangles, text runs and clip rectangles that the UI writes into its draw list. A
 * test builds a canvas with some graphics, calls Runner.Step() so that one frame is laid out and
 * drawn, then reads UiSystem.instance.drawList. The step has to come first, since the frame fills
 * the list. Expected sizes are window pixels: at the scale of 0.5 used here, 400 canvas units
 * become 200 pixels.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another. They share static state such as
/// UiSystem.instance and Canvas.worldToScreenPoint, which parallel tests would overwrite.
/// </summary>
[Collection("Engine")]
public sealed class DrawingTests : UiTest
{
    /// <summary>
    /// Adds up triangle areas in square pixels, each as half the cross product of two edges. The
    /// absolute value makes the winding irrelevant. Overlapping triangles count twice, so a gap or
    /// an overlap in a fill shifts the sum.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        var area = 0f;
        var v = list.vertices;
        foreach (var c in list.commands)
        {
            if (c.kind != UiDrawKind.Triangles)
            {
                continue;
            }

            for (var i = c.start; i < c.start + c.count; i += 3)
            {
                var a = v[i].position;
                var b = v[i + 1].position;
                var d = v[i + 2].position;
                area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
            }
        }

        return area;
    }

    /// <summary>
    /// The area swept from the centre of a square is proportional to the angle at steps of 45
    /// degrees, if the sweep starts on an axis or a diagonal, but not in between. The radial
    /// amounts are therefore multiples of one eighth: 0.125 of the 200 x 200 pixel square is 5000
    /// square pixels.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void AFilledImageCoversItsFillAmountOfTheRectangle(FillMethod method, float fill)
    {
        var canvas = NewCanvas();
        var image = Box("Bar", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillAmount = fill;
        Runner.Step();

        var full = image.rectTransform.GetScreenRect();
        Assert.Equal(full.width * full.height * fill, Area(UiSystem.instance.drawList), 0);
    }

    [Fact]
    public void FillAmountIsKeptBetweenZeroAndOne()
    {
        var image = Box("Bar", NewCanvas().transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        image.fillAmount = 3f;
        // The value is limited when it is set, so it can be read back without running a frame.
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -1f;
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void GraphicsDrawInHierarchyOrderAndCanvasesInSortingOrder()
    {
        // Created first but given the higher sorting order. Drawing in creation order would put
        // its text at the start of the list and fail the checks below.
        var overlay = NewCanvas("Overlay", sortingOrder: 5);
        UiBuilder.CreateText("OverlayText", overlay.transform, "on top");
        var screen = NewCanvas("Screen");
        var back = Box("Back", screen.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        back.color = Color.red;
        var front = Box("Front", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        front.color = Color.green;
        Runner.Step();

        var commands = UiSystem.instance.drawList.commands;
        var v = UiSystem.instance.drawList.vertices;
        Assert.Equal(UiDrawKind.Triangles, commands[0].kind);
        // Both boxes share one command: two quads of 6 vertices each make 12. Vertex 0 belongs to
        // the parent, and vertex 6 starts the child drawn over it.
        Assert.Equal(12, commands[0].count);
        Assert.Equal(Color.red, v[0].color);
        Assert.Equal(Color.green, v[6].color);
        Assert.Equal(UiDrawKind.Text, commands[^1].kind);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndCanvasGroupsFade()
    {
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var panel = UiBuilder.CreateImage("Panel", canvas.transform, GeneratedSprites.Get("panel"));
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        Runner.Step();

        var list = UiSystem.instance.drawList;
        // Nine slices of 6 vertices each, 54 in all.
        Assert.Equal(9 * 6, list.vertexCount);
        Assert.Equal(0.5f, list.vertices[0].color.a, 3);

        // The first quad is the bottom-left corner, 32 sprite pixels = 32 units = 16 pixels here.
        var corner = list.vertices[0].position - list.vertices[2].position;
        // Vertices 0 and 2 are opposite corners of the quad, so their difference holds its width
        // and height. Plain stretching would have scaled this corner along with the panel.
        Assert.Equal(16f, MathF.Abs(corner.X), 2);
        Assert.Equal(16f, MathF.Abs(corner.Y), 2);
    }

    [Fact]
    public void MaskedContentCarriesItsClipRectangle()
    {
        var canvas = NewCanvas();
        var window = Box("Window", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        window.gameObject.AddComponent<RectMask2D>();
        // 500 pixels wide on screen against the window's 100, so it would spill out on both sides
        // without the mask.
        Box("Inside", window.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 50f));
        Runner.Step();

        var commands = UiSystem.instance.drawList.commands;
        Assert.True(commands[0].clip);
        Assert.Equal(window.rectTransform.GetScreenRect(), commands[0].clipRect);
    }

    [Fact]
    public void AWorldSpaceCanvasFollowsItsPointOnTheScreenAndHidesBehindTheCamera()
    {
        var projected = new Vector3(200f, 300f, 10f);
        // The lambda reads the local variable on each call, so assigning to projected later moves
        // the point without installing a new function.
        Canvas.worldToScreenPoint = _ => projected;
        var car = new GameObject("Car");
        var label = UiBuilder.CreateCanvas("Label");
        label.renderMode = RenderMode.WorldSpace;
        label.transform.SetParent(car.transform, false);
        var name = Box("Name", label.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        Runner.Step();

        // Drawn at the screen canvases' scale (0.5 here), centred on the projected point.
        var r = name.rectTransform.GetScreenRect();
        Assert.Equal(new Vector2(200f, 300f), r.center);
        Assert.Equal(100f, r.width, 2);
        Assert.Equal(6, UiSystem.instance.drawList.vertexCount);

        // A negative z means behind the camera. The x and y stay the same, so the depth alone has
        // to hide the label, both from drawing and from the raycast.
        projected = new Vector3(200f, 300f, -1f);
        Runner.Step();
        Assert.Equal(0, UiSystem.instance.drawList.vertexCount);
        Assert.Null(EventSystem.Raycast(new Vector2(200f, 300f)));
    }

    [Fact]
    public void AShadowDrawsTheTextOnceMoreBehindItAndAnOutlineFourTimes()
    {
        var canvas = NewCanvas();
        var text = UiBuilder.CreateText("Place", canvas.transform, "1st", 60, Color.white);
        var shadow = text.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(4f, -4f);
        Runner.Step();

        var runs = UiSystem.instance.drawList.texts;
        Assert.Equal(2, runs.Length);
        // The shadow is drawn first, as run 0. Its distance of (4, -4) units becomes 2 pixels to
        // the right and, because window y grows downwards, 2 pixels down.
        Assert.Equal(new Vector2(2f, 2f), runs[0].origin - runs[1].origin);
        Assert.Equal(0.5f, runs[0].color.a, 3);
        Assert.Equal(Color.white, runs[1].color);

        // Removed at once, so its copy is gone from the next frame. The outline's four copies and
        // the text itself then make 5 runs.
        Object.DestroyImmediate(shadow);
        text.gameObject.AddComponent<Outline>();
        Runner.Step();
        Assert.Equal(5, UiSystem.instance.drawList.texts.Length);
    }
}
