/*
 * Gives each scene test freshly reset engine statics and its own runner with a frame of 1/60 s.
 */
namespace SmashHeat.Engine.Tests.Rendering;

/// <summary>Rendering tests that use the scene start from launch state and step frames headless.</summary>
[Collection("Engine")]
public abstract class RenderingTest
{
    protected RenderingTest()
    {
        // This constructor runs before the derived one, so objects a test class creates in its
        // constructor come after the reset and survive it.
        StaticState.ResetAll();
        Runner = new HeadlessRunner(1f / 60f);
    }

    protected HeadlessRunner Runner { get; }

    protected static Camera MakeCamera(Vector3 position, Quaternion rotation, string name = "Camera")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
}
