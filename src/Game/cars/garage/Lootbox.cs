/// <summary>
/// A reward whose claim runs once: the first <see cref="Claim"/> runs its action, a later
/// one only warns. The item it gives is fixed when it is made.
/// </summary>
public sealed class Lootbox
{
    private static Lootbox? _empty;

    private readonly Action? _onClaim;
    private bool _claimed;

    public Lootbox(Action? onClaim, string name = "")
    {
        _onClaim = onClaim;
        Name = name;
    }

    static Lootbox() => StaticState.Register(static () => _empty = null);

    /// <summary>The lootbox with nothing in it: its claim only logs "EMPTY LOOTBOX".</summary>
    public static Lootbox Empty => _empty ??= new Lootbox(static () => Log.Info("EMPTY LOOTBOX"));

    public string Name { get; }

    public bool Claimed => _claimed;

    public void Claim()
    {
        if (_claimed)
        {
            Log.Warning("Lootbox [" + Name + "] has been claimed already!");
            return;
        }

        _onClaim?.Invoke();
        _claimed = true;
        Log.Info("Lootbox [" + Name + "] has been claimed!");
    }

    public void Register() => _ = LootboxManager.Instance;
}
