/// <summary>
/// The heat as the result screen shows it once the cars stand on the podium; a single heat
/// (single-heat level or bonus level) counts as a final.
/// </summary>
public readonly record struct HeatSummary(
    HeatOutcome Outcome,
    int Reward,
    int NearMissMoney,
    int NearMissCount,
    int TotalMoney,
    int BonusMoney,
    bool Bonus,
    bool SingleHeat);
