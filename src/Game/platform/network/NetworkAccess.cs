/// <summary>
/// Whether the day checks may ask servers on the network. A simulated career turns it off:
/// its heats follow from the seed alone, so it answers as a machine without network does
/// (no day is recorded, no daily bonus is paid) and loads none of the network code.
/// </summary>
public static class NetworkAccess
{
    /// <summary>The failure a check reports when it was not allowed to ask.</summary>
    public const string OffReason = "the network is not asked in a simulated run";

    static NetworkAccess() => StaticState.Register(static () => Allowed = true);

    public static bool Allowed { get; set; } = true;
}
