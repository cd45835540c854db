/// <summary>A locally assigned A/B-test group: its name and its weight in the draw.</summary>
[Serializable]
public sealed class Cohort
{
    public string Name = "";
    public float Chance;

    public Cohort()
    {
    }

    public Cohort(string name, float chance)
    {
        Name = name;
        Chance = chance;
    }

    public override string ToString() => Name;
}
