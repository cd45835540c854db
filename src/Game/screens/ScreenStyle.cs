using SmashHeat.Engine.UI;

/// <summary>
/// The look shared by the race screens: a bright arcade palette, bold outlined labels that
/// stay readable over any sky, and small helpers that place things on the portrait canvas
/// (1080 × 1920 units).
/// </summary>
public static class ScreenStyle
{
    public static readonly Color Hot = Color.FromBytes(255, 0, 107, 255);
    public static readonly Color HotDark = Color.FromBytes(176, 0, 74, 255);
    public static readonly Color Gold = Color.FromHex("#FFC62E");
    public static readonly Color GoldDark = Color.FromHex("#C98A00");
    public static readonly Color Go = Color.FromHex("#22C55E");
    public static readonly Color Sky = Color.FromHex("#2F80ED");
    public static readonly Color Night = Color.FromHex("#141B2D");
    public static readonly Color Ink = Color.FromHex("#1F2430");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Muted = Color.FromHex("#8A93A6");
    public static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.55f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>The text of <paramref name="key"/> in the player's language, or <paramref name="fallback"/> where the texts have none.</summary>
    public static string T(string key, string fallback) => Localization.Has(key) ? Localization.Get(key) : fallback;

    /// <summary>A bold label with a dark outline, drawn over the 3D view.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 4f)
    {
        var t = UiBuilder.CreateText(name, parent, text, size, color ?? Paper, alignment);
        t.fontStyle = FontStyle.Bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (outline > 0f)
        {
            var o = t.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0.05f, 0.05f, 0.1f, 0.85f);
            o.effectDistance = new Vector2(outline, -outline);
        }

        return t;
    }

    /// <summary>A plain rectangle at <paramref name="anchor"/> (pivot there too), offset and sized in canvas units.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiBuilder.CreateRect(name, parent, stretch: false);
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>Places a component's rectangle like <see cref="Box"/>.</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component
    {
        var rt = component.GetComponent<RectTransform>() ?? component.gameObject.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return component;
    }

    /// <summary>A rounded, tinted panel of the given size.</summary>
    public static Image Panel(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, string sprite = "panel")
    {
        var image = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get(sprite), color);
        image.raycastTarget = false;
        image.rectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>An icon picture, aspect kept, not hit by presses.</summary>
    public static Image Icon(string name, Transform parent, string sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get(sprite), color);
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.rectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>A big shaded button with a bold label.</summary>
    public static Button BigButton(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 64)
    {
        var button = UiBuilder.CreateButton(name, parent, label, color, fontSize);
        button.rectTransform.Place(anchor, position, size);
        var text = button.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        var o = text.gameObject.AddComponent<Shadow>();
        o.effectColor = new Color(0f, 0f, 0f, 0.35f);
        o.effectDistance = new Vector2(0f, -4f);
        return button;
    }

    /// <summary>Writes <paramref name="text"/> into the label only when it differs, so a refresh lays nothing out again.</summary>
    public static void SetIfChanged(this Text? label, string text)
    {
        if (label is not null && label.text != text)
        {
            label.text = text;
        }
    }

    /// <summary>The label of a button made by <see cref="BigButton"/>.</summary>
    public static Text LabelOf(Button button) => button.transform.Find("Label")!.gameObject.GetComponent<Text>()!;

    /// <summary>An object that shows itself only in the game states of <paramref name="mask"/>.</summary>
    public static T ShownIn<T>(this T component, GameState mask)
        where T : Component
    {
        component.gameObject.AddComponent<UIVisibilityListener>().ActiveAt = mask;
        return component;
    }

    /// <summary>A pop-up's clip: grows in with a small overshoot, holds, then shrinks away and switches off.</summary>
    public static AnimationClip PopClip(string state, string path, float hold = 0.8f)
    {
        var clip = new AnimationClip(state)
            .AddActiveKey(path, 0f, true)
            .AddScaleKey(path, 0f, new Vector3(0.2f, 0.2f, 1f))
            .AddScaleKey(path, 0.14f, new Vector3(1.2f, 1.2f, 1f))
            .AddScaleKey(path, 0.24f, Vector3.One)
            .AddScaleKey(path, 0.24f + hold, Vector3.One)
            .AddScaleKey(path, 0.24f + hold + 0.08f, new Vector3(1.1f, 1.1f, 1f))
            .AddScaleKey(path, 0.24f + hold + 0.25f, new Vector3(0.1f, 0.1f, 1f))
            .AddActiveKey(path, 0.24f + hold + 0.26f, false);
        return clip;
    }

    /// <summary>A clip that switches <paramref name="path"/> off at once: a pop-up's resting state.</summary>
    public static AnimationClip HiddenClip(string state, string path) => new AnimationClip(state).AddActiveKey(path, 0f, false);
}
