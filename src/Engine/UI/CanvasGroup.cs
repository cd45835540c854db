namespace SmashHeat.Engine.UI;

/// <summary>Fades a whole subtree, and switches its controls and pointer hits on or off together.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Whether the controls below respond (buttons, toggles, fields).</summary>
    public bool interactable = true;

    /// <summary>Whether graphics below catch the pointer at all.</summary>
    public bool blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }
}

/// <summary>Clips what is drawn below it to its rectangle, and keeps the pointer from hitting what lies outside.</summary>
public sealed class RectMask2D : Behaviour
{
}
