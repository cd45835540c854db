using Tarvex.Manager;

/// <summary>The lootbox service: a place for reward features to hand lootboxes to; it keeps none.</summary>
public sealed class LootboxManager : Manager<LootboxManager>
{
    public void Register(Lootbox lootbox)
    {
    }
}
