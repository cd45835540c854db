namespace Tarvex.Ombrel;

/// <summary>Shows the interface layers while its toggle is on and hides them while it is off.</summary>
public sealed class GuiDisablerOption : TestingOption
{
    public List<GameObject> Canvases = new();

    public override void OnToggleSwitch(SmashHeat.Engine.UI.Toggle toggle)
    {
        foreach (var canvas in Canvases)
        {
            canvas?.SetActive(toggle.isOn);
        }

        base.OnToggleSwitch(toggle);
    }
}
