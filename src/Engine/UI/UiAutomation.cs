namespace SmashHeat.Engine.UI;

/// <summary>
/// Finds UI elements by their path of object names ("Gallery/Panel/OK") and tells whether
/// they are shown and where, for scripts and end-to-end tests.
/// </summary>
public static class UiAutomation
{
    /// <summary>
    /// The object at <paramref name="path"/>: the first segment names a root object (or, failing
    /// that, any object at any depth), the rest walk down child names. Inactive objects are
    /// found only when <paramref name="includeInactive"/> is set.
    /// </summary>
    public static GameObject? Find(string path, bool includeInactive = false)
    {
        var parts = path.Trim().Trim('/').Split('/');
        if (parts.Length == 0 || parts[0].Length == 0)
        {
            return null;
        }

        var rest = parts.Length > 1 ? string.Join('/', parts, 1, parts.Length - 1) : null;
        var roots = SceneManager.GetRootGameObjects();
        foreach (var root in roots)
        {
            if (root.name == parts[0] && Usable(root, includeInactive))
            {
                var found = Walk(root, rest, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        foreach (var root in roots)
        {
            foreach (var t in root.transform.DepthFirst())
            {
                if (t.name == parts[0] && Usable(t.gameObject, includeInactive))
                {
                    var found = Walk(t.gameObject, rest, includeInactive);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>The object's path of names from its root.</summary>
    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            parts.Add(t.name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Whether the element is on the screen: active, on a drawn canvas, inside the window and
    /// its clipping, not faded out, and (for a graphic) enabled. <paramref name="reason"/> says why not.
    /// </summary>
    public static bool IsShown(GameObject go, out string reason)
    {
        if (!go.activeInHierarchy)
        {
            reason = "it is inactive";
            return false;
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            reason = "it has no rectangle";
            return false;
        }

        var canvas = UiGeometry.RootCanvas(go.transform);
        if (canvas is null || !canvas.isActiveAndEnabled)
        {
            reason = "it is not on an enabled canvas";
            return false;
        }

        UiSystem.instance.Refresh();
        var screenRect = rt.GetScreenRect();
        var window = new Rect(0f, 0f, Screen.width, Screen.height);
        if (screenRect.width <= 0.5f || screenRect.height <= 0.5f)
        {
            reason = "it has no size on the screen";
            return false;
        }

        if (!screenRect.Overlaps(window))
        {
            reason = $"it lies outside the window at {screenRect}";
            return false;
        }

        for (var t = go.transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is { enabled: true } && group.alpha <= 0f)
            {
                reason = $"the canvas group on \"{t.name}\" is transparent";
                return false;
            }

            if (t != go.transform && t.gameObject.GetComponent<RectMask2D>() is { enabled: true })
            {
                var mask = t.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
                if (!mask.Overlaps(screenRect))
                {
                    reason = $"it is clipped away by \"{t.name}\"";
                    return false;
                }
            }
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null)
        {
            if (!graphic.enabled)
            {
                reason = "its graphic is switched off";
                return false;
            }

            if (graphic.color.a <= 0f && go.GetComponentsInChildren<Graphic>().Length <= 1)
            {
                reason = "its graphic is fully transparent";
                return false;
            }
        }

        reason = "";
        return true;
    }

    public static bool IsShown(GameObject go) => IsShown(go, out _);

    /// <summary>The centre of the element on the window, pixels from the top left.</summary>
    public static Vector2 ScreenCenter(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{go.name}\" has no rectangle.");
        UiSystem.instance.Refresh();
        return rt.GetScreenRect().center;
    }

    /// <summary>The element's text: its own <see cref="Text"/> or the first one below it (an input field's typed text first).</summary>
    public static string? TextOf(GameObject go)
    {
        if (go.GetComponent<InputField>() is { } field)
        {
            return field.text;
        }

        if (go.GetComponent<Text>() is { } own)
        {
            return own.text;
        }

        return go.GetComponentInChildren<Text>()?.text;
    }

    private static bool Usable(GameObject go, bool includeInactive) => includeInactive || go.activeInHierarchy;

    private static GameObject? Walk(GameObject from, string? rest, bool includeInactive)
    {
        if (rest is null)
        {
            return from;
        }

        var t = from.transform.Find(rest);
        return t is not null && Usable(t.gameObject, includeInactive) ? t.gameObject : null;
    }
}
