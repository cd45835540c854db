/*
 * Ticks the live animators in list order once a frame, reporting an animator's exception so that
 * the rest still run.
 */
namespace SmashHeat.Engine;

/// <summary>Advances and applies every live animator once a frame, after <c>Update</c> and before <c>LateUpdate</c>.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    internal readonly LiveList<Animator> Animators = new();

    /// <summary>Live animators (on active objects, enabled).</summary>
    public int animatorCount => Animators.Count;

    public override void PreLateUpdate()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        // Until EndWalk, a removal blanks its slot: if index 1 removes itself, index 2 stays put
        // and is still reached.
        Animators.BeginWalk();
        try
        {
            // Count is read on each pass, so an animator added during a tick is reached this same
            // frame.
            for (var i = 0; i < Animators.Count; i++)
            {
                var animator = Animators[i];
                if (animator is null)
                {
                    continue;
                }

                try
                {
                    animator.TickFromSystem(scaled, unscaled);
                }
                catch (Exception e)
                {
                    Runtime.ReportException(animator, "animation", e);
                }
            }
        }
        finally
        {
            Animators.EndWalk();
        }
    }
}
