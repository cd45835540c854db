namespace SmashHeat.Engine;

/// <summary>The volume group a source belongs to; each group has its own level beside the master volume.</summary>
public enum AudioChannel
{
    /// <summary>Crashes, hits, clicks and other short sounds.</summary>
    Effects = 0,

    /// <summary>Music and the running engines.</summary>
    Music = 1,
}
