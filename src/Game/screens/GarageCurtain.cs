using SmashHeat.Engine.UI;

/// <summary>Takes the race screens off while the garage is shown, which brings its own screen.</summary>
public sealed class GarageCurtain : Behaviour
{
    public Canvas? Screens;

    protected override void Update()
    {
        if (Screens is null)
        {
            return;
        }

        var garageShown = GarageMenu.Initialized && GarageMenu.Instance.gameObject.activeInHierarchy;
        if (Screens.enabled == garageShown)
        {
            Screens.enabled = !garageShown;
        }
    }
}
