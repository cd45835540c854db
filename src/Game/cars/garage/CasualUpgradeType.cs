/// <summary>The three player-wide casual upgrade tracks.</summary>
public enum CasualUpgradeType
{
    Speed = 0,
    Money = 1,
    Drag = 2,
}
