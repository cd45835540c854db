/*
 * Builds UI controls as object trees and hands back the component a caller works with, such as the
 * Button or Slider. CreateRect, CreateImage and CreateText each make one object; the larger
 * controls are put together from them. A larger control starts with a root object that carries the
 * behaviour component and a graphic to catch the pointer, then gains its child graphics, whose
 * references are assigned to the component's fields. Decorative children have raycastTarget
 * switched off, so a press lands on a graphic that leads to the control. The class keeps no state
 * between calls; only the palette is shared.
 */
namespace SmashHeat.Engine.UI;

/// <summary>
/// Builds the usual controls in code with a consistent look (generated rounded sprites,
/// tinted): for screen templates, the gallery and tests. Every control is an ordinary
/// object tree that can be changed afterwards.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// These serve as fallbacks for the nullable colour parameters. A static readonly value is not
    /// a compile-time constant, so it cannot be a parameter's default; methods take null and
    /// resolve it with ?? instead.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#2F80ED");
    public static readonly Color Ink = Color.FromHex("#1F2430");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Muted = Color.FromHex("#8A93A6");
    public static readonly Color Track = Color.FromHex("#D9DEE8");

    /// <summary>A root canvas on the screen with the portrait reference resolution.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle; by default it fills its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent, bool stretch = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // With stretch off the rectangle keeps its initial layout, and the caller has to size or
        // anchor it, as the toggle, slider, pager and scroll content do.
        if (stretch)
        {
            rt.Stretch();
        }

        return rt;
    }

    /// <summary>An image; sprites with borders are nine-sliced. Without a parent it is a root object (a template's).</summary>
    public static Image CreateImage(string name, Transform? parent, Sprite? sprite = null, Color? color = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        // White as a tint leaves the sprite's own colours unchanged. The rectangle is not sized
        // here, so callers stretch, place or size it themselves.
        image.color = color ?? Color.white;
        // The property pattern is also false for a null sprite, so an image without one falls to
        // Simple with no separate null check.
        image.type = sprite is { hasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    /// <summary>A rounded panel filling its parent.</summary>
    public static Image CreatePanel(string name, Transform parent, Color? color = null)
    {
        var image = CreateImage(name, parent, GeneratedSprites.Get("panel"), color ?? Paper);
        image.rectTransform.Stretch();
        return image;
    }

    public static Text CreateText(string name, Transform parent, string text, int fontSize = 44, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Ink;
        t.alignment = alignment;
        // Text lets the pointer through. Otherwise a caption lying over an unrelated control would
        // become the topmost hit, and the event would climb the caption's parents instead of
        // reaching that control.
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        return t;
    }

    /// <summary>A rounded button with a centred label named "Label".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Color? color = null, int fontSize = 44, Color? labelColor = null)
    {
        var image = CreateImage(name, parent, GeneratedSprites.Get("button_shaded"), color ?? Accent);
        image.pixelsPerUnitMultiplier = 0.8f;
        image.rectTransform.sizeDelta = new Vector2(360f, 120f);
        // The Button shares the object of its image, so the search for a handler, which starts at
        // the hit graphic and climbs, finds it at the first step.
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = CreateText("Label", image.transform, label, fontSize, labelColor ?? Paper);
        text.fontStyle = FontStyle.Bold;
        // Best fit may change the drawn size to suit the rectangle, so fontSize is a request and
        // not a guaranteed result.
        text.resizeTextForBestFit = true;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Replaces the full stretch set by CreateText. At the default 360 by 120 the insets leave
        // 312 by 90 for the label; they stay fixed if the button is resized.
        text.rectTransform.Stretch(24f, 12f, 24f, 18f);
        return button;
    }

    /// <summary>A round button showing an icon named "Icon".</summary>
    public static Button CreateIconButton(string name, Transform parent, Sprite icon, Color? color = null, Color? iconColor = null)
    {
        var image = CreateImage(name, parent, GeneratedSprites.Get("circle"), color ?? Accent);
        image.rectTransform.sizeDelta = new Vector2(140f, 140f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var iconImage = CreateImage("Icon", image.transform, icon, iconColor ?? Paper);
        iconImage.raycastTarget = false;
        // The insets below leave a square of 140 - 52 = 88 units, so an icon that is not square
        // would be distorted without this.
        iconImage.preserveAspect = true;
        iconImage.rectTransform.Stretch(26f, 26f, 26f, 26f);
        return button;
    }

    /// <summary>A check box (the toggle's "Background") with a check mark ("Checkmark") and a label ("Label") on its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn = false, int fontSize = 44)
    {
        var row = CreateRect(name, parent, stretch: false);
        row.sizeDelta = new Vector2(600f, 110f);
        var hit = row.gameObject.AddComponent<Image>();
        // The invisible image makes the whole 600 by 110 row pressable, including the label and
        // the gap beside the box. The label ignores the pointer, so without this image only the
        // box would respond.
        hit.color = Color.clear;
        var toggle = row.gameObject.AddComponent<Toggle>();

        // The box stays a raycast target: a press on it climbs to the row, where the Toggle is.
        // The frame and check mark above it let the pointer through.
        var box = CreateImage("Background", row.transform, GeneratedSprites.Get("button"), Paper);
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(92f, 92f));
        var frame = CreateImage("Frame", box.transform, GeneratedSprites.Get("checkbox"), Muted);
        frame.raycastTarget = false;
        frame.rectTransform.Stretch();
        var check = CreateImage("Checkmark", box.transform, GeneratedSprites.Get("check"), Accent);
        check.raycastTarget = false;
        check.rectTransform.Stretch(10f, 10f, 10f, 10f);

        var text = CreateText("Label", row.transform, label, fontSize, Ink, TextAnchor.MiddleLeft);
        // The left inset of 124 keeps the label clear of the 92-unit box.
        text.rectTransform.Stretch(124f, 0f, 0f, 0f);

        toggle.targetGraphic = box;
        toggle.graphic = check;
        // Sets the starting state without raising the change event, so building a toggle does not
        // look like a user's choice.
        toggle.SetIsOnWithoutNotify(isOn);
        // The mark is switched directly as well, so the picture agrees with isOn from the start.
        check.enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider: "Background" track, "Fill Area/Fill", "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(string name, Transform parent, float value = 0.5f)
    {
        var root = CreateRect(name, parent, stretch: false);
        root.sizeDelta = new Vector2(600f, 80f);
        var hit = root.gameObject.AddComponent<Image>();
        // The track, fill and handle all ignore the pointer, so this clear image is the slider's
        // one hit area. A press anywhere in the 600 by 80 root reaches the Slider on the same
        // object.
        hit.color = Color.clear;
        var slider = root.gameObject.AddComponent<Slider>();

        var track = CreateImage("Background", root.transform, GeneratedSprites.Get("pill"), Track);
        track.raycastTarget = false;
        track.pixelsPerUnitMultiplier = 3f;
        // Leaves a bar 560 wide and 24 high at the default size. The fill area must use the same
        // insets, or the fill would not lie exactly over the track.
        track.rectTransform.Stretch(20f, 28f, 20f, 28f);

        var fillArea = CreateRect("Fill Area", root.transform);
        fillArea.Stretch(20f, 28f, 20f, 28f);
        var fill = CreateImage("Fill", fillArea.transform, GeneratedSprites.Get("pill"), Accent);
        fill.raycastTarget = false;
        fill.pixelsPerUnitMultiplier = 3f;
        fill.rectTransform.Stretch();

        var handleArea = CreateRect("Handle Slide Area", root.transform);
        // Shares the track's side insets so the handle travels over the same 560 units, but keeps
        // the full height because the handle is taller than the bar.
        handleArea.Stretch(20f, 0f, 20f, 0f);
        var handle = CreateImage("Handle", handleArea.transform, GeneratedSprites.Get("knob"), Paper);
        handle.raycastTarget = false;
        // Both horizontal anchors are 0, so the width comes from sizeDelta.X (80). The vertical
        // anchors span 0 to 1, so a sizeDelta.Y of 0 means the full height, also 80 by default.
        handle.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        handle.rectTransform.sizeDelta = new Vector2(80f, 0f);
        handle.rectTransform.anchoredPosition = Vector2.Zero;

        // The parts are assigned before the value, so the slider already has its fill and handle
        // when the starting value arrives, again without a change event.
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>The framed backing shared by drop-downs and text fields.</summary>
    private static Image CreateFramedField(string name, Transform parent)
    {
        var image = CreateImage(name, parent, GeneratedSprites.Get("button"), Paper);
        image.pixelsPerUnitMultiplier = 1.5f;
        image.rectTransform.sizeDelta = new Vector2(600f, 110f);
        // The outline is the first child, so whatever the callers add later comes after it. It
        // ignores the pointer, leaving the backing image to catch presses for the component that
        // callers put on that object.
        var frame = CreateImage("Frame", image.transform, GeneratedSprites.Get("panel_outline"), Track);
        frame.raycastTarget = false;
        frame.pixelsPerUnitMultiplier = 1.2f;
        frame.rectTransform.Stretch();
        return image;
    }

    /// <summary>A drop-down with a caption ("Label") and an arrow ("Arrow").</summary>
    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options, int fontSize = 42)
    {
        var image = CreateFramedField(name, parent);
        var dropdown = image.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.listSprite = GeneratedSprites.Get("panel");
        dropdown.itemFontSize = fontSize;
        var caption = CreateText("Label", image.transform, "", fontSize, Ink, TextAnchor.MiddleLeft);
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.resizeTextForBestFit = true;
        // The right inset of 100 reserves room for the arrow, leaving the caption 600 - 32 - 100 =
        // 468 units at the default width.
        caption.rectTransform.Stretch(32f, 0f, 100f, 0f);
        var arrow = CreateImage("Arrow", image.transform, GeneratedSprites.Get("chevron_right"), Muted);
        arrow.raycastTarget = false;
        // The sprite points right. Local y grows upwards, so a turn of -90 degrees about Z takes
        // (1, 0) to (0, -1) and the arrow points down.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        arrow.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(56f, 56f));
        // The caption is assigned before the options are added, so the drop-down has it by the
        // time it receives them.
        dropdown.captionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A text field: "Text" shows what is typed, "Placeholder" shows while it is empty.</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder, int characterLimit = 0, int fontSize = 44)
    {
        var image = CreateFramedField(name, parent);
        var field = image.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        var hint = CreateText("Placeholder", image.transform, placeholder, fontSize, Muted, TextAnchor.MiddleLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The hint and the typed text use equal insets, alignment and font size, so typing begins
        // exactly where the hint stood.
        hint.rectTransform.Stretch(32f, 0f, 32f, 0f);
        var text = CreateText("Text", image.transform, "", fontSize, Ink, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Stretch(32f, 0f, 32f, 0f);
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>A clipped pager that makes its pages from <paramref name="pageTemplate"/>.</summary>
    public static ScrollSnap CreatePager(string name, Transform parent, Prefab? pageTemplate = null)
    {
        var rt = CreateRect(name, parent, stretch: false);
        rt.sizeDelta = new Vector2(900f, 600f);
        var hit = rt.gameObject.AddComponent<Image>();
        // Gives the pager a surface to hit where no page graphic lies, so a drag can also begin on
        // empty space.
        hit.color = Color.clear;
        rt.gameObject.AddComponent<RectMask2D>();
        var snap = rt.gameObject.AddComponent<ScrollSnap>();

        // Outside a build scope the pager wakes at once and makes its own content.
        snap.content ??= CreateRect("Content", rt.transform);
        snap.pageTemplate = pageTemplate;
        rt.gameObject.AddComponent<DynamicContent>().scrollSnap = snap;
        return snap;
    }

    /// <summary>A clipped vertical scroll view; put children under <paramref name="content"/> (it grows with a vertical layout).</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, out RectTransform content, float spacing = 16f)
    {
        var rt = CreateRect(name, parent);
        var hit = rt.gameObject.AddComponent<Image>();
        // Catches the wheel and drags in the gaps between children; the events then find the
        // ScrollRect on this same object.
        hit.color = Color.clear;
        rt.gameObject.AddComponent<RectMask2D>();
        content = CreateRect("Content", rt.transform, stretch: false);
        // Anchored along the top edge, the content takes the view's width, since sizeDelta.X is 0.
        // With the pivot also at the top, growth goes downwards: when the height rises from 0 to
        // 1500, the top edge stays put and the first child remains in place.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted to the children; the width continues to come from the anchors.
        fitter.verticalFit = FitMode.PreferredSize;
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        return scroll;
    }

    /// <summary>A transparent image over the whole parent that takes every press: an input lock.</summary>
    public static Image CreateInputBlocker(string name, Transform parent)
    {
        var image = CreateImage(name, parent, null, Color.clear);
        image.raycastTarget = true;
        // Negative insets push each edge 4000 units beyond the parent, so a parent of 1000 by 2000
        // gives 9000 by 10000 and the lock reaches past a small parent. It blocks only graphics
        // beneath it. It has no handler of its own, so events still climb to its ancestors; do not
        // parent it inside a control that must be locked.
        image.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);
        return image;
    }
}
