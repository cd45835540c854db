/*
 * Dirties the engine's static state in as many areas as it can, calls StaticState.ResetAll, then
 * asserts that each area is back at its launch value. Time, input, random, scenes, resources,
 * coroutines and delayed destruction are all touched before the reset. The random stream is
 * compared through Draws, which ends with a reset of its own.
 */
using System.Collections;

namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class StaticStateTests : CoreTest
{
    [Fact]
    public void ResetAllReturnsTheEngineToLaunchState()
    {
        var launchDraws = Draws();

        StaticState.ResetAll();
        Time.timeScale = 0.3f;
        Time.fixedDeltaTime = 0.02f;
        SceneManager.Register("scene", () => new GameObject("FromScene").AddComponent<Recorder>());
        SceneManager.LoadSceneNow("scene");
        // No frame runs between the load and this lookup, so LoadSceneNow must build the scene
        // before it returns.
        var fromScene = GameObject.Find("FromScene")!;
        var survivor = new GameObject("Kept");
        Object.DontDestroyOnLoad(survivor);
        var routineHost = survivor.AddComponent<Recorder>();
        var routine = routineHost.StartCoroutine(Forever());
        var pending = new GameObject("Pending");
        // The ten-second delay is far longer than the ten frames stepped below, so this
        // destruction is still queued when the reset comes.
        Object.Destroy(pending, 10f);
        Resources.Register("Maps/Level1", new Prefab("Level1", () => new GameObject()));
        var sample = new Prefab("P", () => new GameObject()).Sample;
        Input.SetKey(KeyCode.W, true);
        Input.SetMouseButton(0, true);
        Input.SetAxis("Horizontal", 1f);
        Input.SetPointerPosition(new Vector2(5f, 5f));
        Runner.Step(10);
        // Moves the random stream on, so equal draws later show that the reset rewound it.
        Random.Range(0, 10);

        StaticState.ResetAll();

        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.unscaledTime);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, Input.mousePosition);
        // Draws resets the engine after sampling, so the checks above see only the reset under
        // test, while those below follow a second one.
        Assert.Equal(launchDraws, Draws());
        Assert.Equal("", SceneManager.activeSceneName);
        Assert.Empty(SceneManager.GetRootGameObjects());
        Assert.True(Gone(fromScene));
        Assert.True(Gone(survivor)); // kept across scene loads, not across a reset
        Assert.True(Gone(sample));
        Assert.Contains("FromScene.OnDestroy", Journal);
        Assert.False(routine.IsRunning);
        Assert.False(Resources.Exists("Maps/Level1"));
        Assert.Null(Object.FindObjectOfType<Recorder>());

        // Nothing queued before the reset reaches objects made after it.
        var fresh = new GameObject("Pending");
        new HeadlessRunner(1f).Step(12);
        Assert.False(Gone(fresh));
    }

    private static List<int> Draws()
    {
        var draws = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            draws.Add(Random.Range(0, 1_000_000));
        }

        StaticState.ResetAll();
        return draws;
    }

    /// <summary>
    /// Never finishes by itself, so a routine that is no longer running must have been stopped from
    /// outside.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
