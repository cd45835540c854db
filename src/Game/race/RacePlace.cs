/// <summary>The player's place at the end of a heat.</summary>
public enum RacePlace
{
    First = 1,
    Second = 2,
    Third = 3,
}
