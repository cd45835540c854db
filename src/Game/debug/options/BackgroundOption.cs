using SmashHeat.Engine.UI;
using Tarvex.Ombrel;

/// <summary>Swaps the scenery for a plain colour: the background is hidden and the camera clears to a solid colour while on.</summary>
public sealed class BackgroundOption : TestingOption
{
    public GameObject? BackgroundHolder;
    public Camera? Camera;

    public override void OnToggleSwitch(Toggle toggle)
    {
        BackgroundHolder?.SetActive(!toggle.isOn);
        var director = LevelManager.Instance;
        if (director && director!.CurrentLevel?.BackgroundObject is { } scenery)
        {
            scenery.SetActive(!toggle.isOn);
        }

        if (Camera is not null)
        {
            Camera.clearFlags = toggle.isOn ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
        }

        base.OnToggleSwitch(toggle);
    }
}
