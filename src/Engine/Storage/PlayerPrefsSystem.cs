namespace SmashHeat.Engine;

/// <summary>Commits the frame's preference writes as the very last thing in the frame.</summary>
public sealed class PlayerPrefsSystem : EngineSystem
{
    public override int Order => int.MaxValue;

    public override void EndOfFrame() => PlayerPrefs.Save();
}
