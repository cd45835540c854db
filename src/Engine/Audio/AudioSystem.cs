namespace SmashHeat.Engine;

/// <summary>Advances every live audio source's playback by the real frame time, after <c>LateUpdate</c>.</summary>
public sealed class AudioSystem : EngineSystem
{
    internal readonly LiveList<AudioSource> Sources = new();

    public int sourceCount => Sources.Count;

    public override void PreRender()
    {
        var dt = Time.unscaledDeltaTime;
        Sources.BeginWalk();
        try
        {
            for (var i = 0; i < Sources.Count; i++)
            {
                Sources[i]?.Advance(dt);
            }
        }
        finally
        {
            Sources.EndWalk();
        }
    }
}
