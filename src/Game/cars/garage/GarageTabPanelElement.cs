/// <summary>A tab of the garage's main bar: the page it opens, its highlight, and the lock shown while the car is not owned.</summary>
public sealed class GarageTabPanelElement : TabPanelElement
{
    public GameObject? RelatedPanel;
    public GameObject? Highlighter;

    /// <summary>True for the car page's tab, the only one open for a car not owned.</summary>
    public bool IsCarButton;

    public GameObject? Lock;
}
