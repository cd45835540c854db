namespace SmashHeat.Engine;

/// <summary>Steps every live particle system once a frame, after <c>LateUpdate</c> (so emitters have reached their final pose), before the renderer draws them.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    public override void PreRender()
    {
        var live = ParticleSystem.Live;
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        live.BeginWalk();
        try
        {
            for (var i = 0; i < live.Count; i++)
            {
                var system = live[i];
                if (system is null)
                {
                    continue;
                }

                try
                {
                    system.Simulate(system.useUnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    Runtime.ReportException(system, "particles", e);
                }
            }
        }
        finally
        {
            live.EndWalk();
        }
    }
}
