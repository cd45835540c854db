using SmashHeat.Engine.UI;

/// <summary>A tab of the tuning category bar: the category it shows, its highlight and icon.</summary>
public sealed class TuningGroupTabPanelElement : TabPanelElement
{
    public TuningCategory.Type Type;
    public GameObject? Highlighter;
    public Image? Icon;
}
