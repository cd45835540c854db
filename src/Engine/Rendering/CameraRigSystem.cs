namespace SmashHeat.Engine;

/// <summary>Moves every camera brain after <c>LateUpdate</c>, before the frame is drawn.</summary>
internal sealed class CameraRigSystem : EngineSystem
{
    public override void PreRender()
    {
        var brains = RenderRegistry.brains;
        for (var i = 0; i < brains.Count; i++)
        {
            var brain = brains[i];
            brain.ManualUpdate(brain.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
        }
    }
}
