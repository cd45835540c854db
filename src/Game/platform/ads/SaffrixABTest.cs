/// <summary>One A/B test the publisher runs: the cohort's name and its share of players (a weight).</summary>
public sealed class SaffrixABTest
{
    public string Name = "";
    public float Weight;

    public SaffrixABTest()
    {
    }

    public SaffrixABTest(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }
}
