using SmashHeat.Engine.UI;

/// <summary>
/// Puts the garage into a scene: the menu (a screen canvas carrying <see cref="GarageMenu"/>
/// and the garage screen) and the 3D set with its turntable and orbit camera, wired to the
/// content's car templates. The menu waits for the cohort manager before it makes its cars.
/// </summary>
public static class GarageBuilder
{
    public const string MenuName = "GarageMenu";

    /// <summary>Draws above the race's screens while the garage is shown.</summary>
    public const int SortingOrder = 20;

    /// <param name="templates">The garage's cars in display order; the content's race cars when not given.</param>
    public static GarageMenu Build(Prefab[]? templates = null)
    {
        using (BuildScope.Open())
        {
            var set = GarageSet.Build(out var spawnPoint);
            var canvas = UiBuilder.CreateCanvas(MenuName, SortingOrder);
            var menu = canvas.gameObject.AddComponent<GarageMenu>();
            menu.CarTemplates = templates ?? CarContent.CarTemplates;
            menu.SpawnPoint = spawnPoint;
            menu.GarageScene = set;
            GarageScreenBuilder.Build(canvas.transform, menu, set.GetComponent<GarageSceneController>());
            return menu;
        }
    }
}
