/// <summary>The heat as the result screen shows it once the cars stand on the podium.</summary>
public readonly record struct HeatSummary(
    HeatOutcome Outcome,
    int Reward,
    int NearMissMoney,
    int NearMissCount,
    int TotalMoney,
    int BonusMoney,
    bool Bonus);
