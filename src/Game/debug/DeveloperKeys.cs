/// <summary>
/// Whether the developer keys work. A desktop always has a keyboard, so they stay off
/// unless the game was started with <c>--dev</c>.
/// </summary>
public static class DeveloperKeys
{
    static DeveloperKeys() => StaticState.Register(static () => Enabled = false);

    public static bool Enabled { get; set; }
}
