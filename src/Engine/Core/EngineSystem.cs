namespace SmashHeat.Engine;

/// <summary>
/// An engine service with its own place in the frame: physics steps after each round of
/// <c>FixedUpdate</c>, animation before <c>LateUpdate</c>, storage commits at the end.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>After every behaviour's <c>FixedUpdate</c> of one fixed step.</summary>
    public virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After <c>Update</c> and coroutines, before <c>LateUpdate</c>.</summary>
    public virtual void PreLateUpdate()
    {
    }

    /// <summary>After <c>LateUpdate</c>, before drawing.</summary>
    public virtual void PreRender()
    {
    }

    /// <summary>Last thing in the frame, after destruction and scene loads.</summary>
    public virtual void EndOfFrame()
    {
    }
}
