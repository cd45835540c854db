/// <summary>What stands along the road of a scenery family.</summary>
public enum RoadsideScenery
{
    Buildings,
    Trees,
    Stands,
}

/// <summary>What shows far away on both sides of a scenery family's road.</summary>
public enum FarScenery
{
    None,
    Towers,
    Hills,
    Mountains,
}
