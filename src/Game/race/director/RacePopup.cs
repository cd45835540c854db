/// <summary>The race's short feedback pop-ups.</summary>
public enum RacePopup
{
    NearMiss,
    Perfect,
    Crash,
}
