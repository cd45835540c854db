/// <summary>
/// What the car logic needs from the garage and from the cohort service, reached through
/// delegates that those parts fill when they start. Without a garage there are no car
/// templates (the registry never completes); without a cohort service every player is in
/// the control group.
/// </summary>
public static class CarConfigLinks
{
    static CarConfigLinks() => StaticState.Register(Reset);

    /// <summary>The number of car templates of the garage.</summary>
    public static Func<int>? GarageTemplateCount { get; set; }

    /// <summary>The name of the car the player races with.</summary>
    public static Func<string?>? ChosenCarName { get; set; }

    /// <summary>The name of the player's assigned cohort.</summary>
    public static Func<string?>? CohortName { get; set; }

    internal static int TemplateCount => GarageTemplateCount?.Invoke() ?? 0;

    internal static string? ChosenCar => ChosenCarName?.Invoke();

    internal static string? Cohort => CohortName?.Invoke();

    private static void Reset()
    {
        GarageTemplateCount = null;
        ChosenCarName = null;
        CohortName = null;
    }
}
