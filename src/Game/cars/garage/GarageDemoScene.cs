/// <summary>
/// The "garage" scene: the garage on its own, opened as soon as its cars are made, with
/// every car, part and paint switchable from its panel.
/// </summary>
public static class GarageDemoScene
{
    public const string SceneName = "garage";

    public static void Build()
    {
        CarContent.Load();
        new GameObject("CohortManager").AddComponent<CohortManager>();
        var menu = GarageBuilder.Build();
        menu.gameObject.AddComponent<GarageOpener>();
    }
}

/// <summary>Opens the garage once it is ready (it starts hidden, as in the game).</summary>
public sealed class GarageOpener : Behaviour
{
    protected override void Awake() => GarageMenu.ExecuteAfterInitialization(static () => GarageMenu.Instance.SetActive(true));
}
