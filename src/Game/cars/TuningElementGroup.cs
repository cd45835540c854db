/// <summary>One option of a tuning category (for example wheel set 2): every scene object that shows it.</summary>
[Serializable]
public sealed class TuningElementGroup
{
    /// <summary>Money price of one group.</summary>
    public const int DefaultCost = 10000;

    /// <summary>The number parsed from the part objects' names; unique within its category.</summary>
    public int Id;

    public bool Unlocked;

    public List<GameObject> Elements = new();

    // Ring neighbours are rebuilt by binding and never saved; a copied car must not share them.
    [NonSerialized] public TuningElementGroup? Prev;

    [NonSerialized] public TuningElementGroup? Next;

    public void SetActive(bool active)
    {
        for (var i = 0; i < Elements.Count; i++)
        {
            var element = Elements[i];
            if (element)
            {
                element.SetActive(active);
            }
        }
    }
}
