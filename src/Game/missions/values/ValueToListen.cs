/// <summary>The score values a label can follow.</summary>
public enum ValueToListen
{
    LastScore = 0,
    BestScore = 1,
}
