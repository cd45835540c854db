/*
 * Checks how object trees are copied, how prefabs build them, and how registered assets are found
 * by path. The tests build a small tree, copy it with Object.Instantiate or build it through a
 * Prefab, and compare the result with the source. Small behaviours at the end serve as probes:
 * some hold references to be followed, others note in Awake what was already in place. Recorder
 * adds the callback journal, which the CoreTest constructor clears before each test.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class ContentTests : CoreTest
{
    [Fact]
    public void InstantiatePointsReferencesInsideTheTreeAtTheCopies()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        root.tag = "Car";
        root.transform.position = new Vector3(1f, 2f, 3f);
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        var wheelMarker = wheel.AddComponent<Marker>();
        wheelMarker.Value = 9;
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);
        var linker = root.AddComponent<Linker>();
        linker.Child = wheel.transform;
        linker.ChildMarker = wheelMarker;
        linker.Self = root;
        linker.Outside = outside;
        // One entry lies inside the copied tree and one outside, so the copied list must hold the
        // new wheel next to the very same outside transform.
        linker.List = new List<Transform> { wheel.transform, outside.transform };
        linker.Settings = new LinkSettings { Speed = 4f, Target = wheel.transform };
        // The original woke inside AddComponent, before this line, so its own NumberAtAwake is 0.
        // A 42 on the copy must therefore come from the copy's Awake.
        linker.Number = 42;

        var copy = Object.Instantiate(root);
        var copied = copy.GetComponent<Linker>()!;
        var copyWheel = copy.transform.Find("Wheel")!;

        Assert.NotSame(root, copy);
        Assert.Equal("Root", copy.name);
        Assert.Equal("Car", copy.tag);
        Assert.Equal(root.transform.position, copy.transform.position);
        // The root's (1, 2, 3) plus the wheel's local offset of (0.5, 0, 0).
        Assert.Equal(new Vector3(1.5f, 2f, 3f), copyWheel.position);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.Same(copyWheel, copied.Child);
        Assert.Same(copyWheel.GetComponent<Marker>(), copied.ChildMarker);
        Assert.Equal(9, copied.ChildMarker!.Value);
        Assert.Same(copy, copied.Self);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { copyWheel, outside.transform }, copied.List);
        // The list and the settings must be new instances; if they were shared, pointing their
        // entries at the copy would change the original too.
        Assert.NotSame(linker.List, copied.List);
        Assert.NotSame(linker.Settings, copied.Settings);
        Assert.Equal(4f, copied.Settings!.Speed);
        Assert.Same(copyWheel, copied.Settings.Target);
        Assert.Equal(42, copied.NumberAtAwake); // fields are in place before the copy wakes
        Assert.Same(linker.Child, wheel.transform); // the original is untouched

        // Copying a component copies the object that holds it and returns the matching component
        // of the new object, here placed under the given parent.
        var copiedMarker = Object.Instantiate(wheelMarker, root.transform);
        Assert.Equal("Wheel", copiedMarker.name);
        Assert.Same(root.transform, copiedMarker.transform.parent);
        Assert.Equal(9, copiedMarker.Value);
    }

    [Fact]
    public void InstantiateAtAPoseWakesTheCopyAlreadyInPlace()
    {
        var original = new GameObject("Original").AddComponent<PoseProbe>();
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(0f, 5f, 0f);

        // The pose is given in world space even with a parent. The parent sits at y = 5, so world
        // y = 2 becomes local y = -3.
        var copy = Object.Instantiate(original, new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), parent);

        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.PositionAtAwake);
        // A yaw of 90 degrees turns forward, +z, into +x.
        Assert.True(Vector3.Distance(Vector3.right, copy.ForwardAtAwake) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1f, -3f, 3f), copy.transform.localPosition) < 1e-5f);
    }

    [Fact]
    public void CopiesAreWholeBeforeTheirComponentsAttach()
    {
        var source = new GameObject("Source");
        source.AddComponent<NeedsPartner>();
        source.GetComponent<Partner>()!.Value = 4; // added by the first component as it attached

        // If components attached one at a time during the copy, NeedsPartner would find no Partner
        // yet and add its own, leaving two once the source's Partner was copied.
        var copy = Object.Instantiate(source);

        var partners = copy.GetComponents<Partner>();
        Assert.Single(partners);
        Assert.Equal(4, partners[0].Value);
    }

    [Fact]
    public void PrefabSampleIsNeverAwokenAndStaysOutOfTheScene()
    {
        var prefab = new Prefab("Bot", BuildBot);
        var sample = prefab.Sample;

        Assert.Same(sample, prefab.Sample);
        Assert.Equal("Bot", sample.name);
        Assert.Equal(5, prefab.GetSampleComponent<Marker>()!.Value);
        // BuildBot adds a Recorder, so a sample that had woken would have left "Bot.Awake" here.
        // The searches below must miss it even when they include inactive objects.
        Assert.Empty(Journal);
        Assert.Null(Object.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Empty(Object.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Empty(SceneManager.GetRootGameObjects());
        Assert.Null(GameObject.Find("Bot"));

        // Loading another scene and running frames must neither destroy the sample nor wake it.
        SceneManager.Register("empty", () => { });
        SceneManager.LoadSceneNow("empty");
        Runner.Step(3);
        Assert.False(Gone(sample));
        Assert.Same(sample, prefab.Sample);
        Assert.Empty(Journal);

        var built = prefab.Build();
        Assert.NotSame(sample, built);
        Assert.True(built.activeInHierarchy);
        Assert.Equal(new[] { "Bot.Awake", "Bot.OnEnable" }, Journal);
        Assert.Same(built.GetComponent<Recorder>(), Object.FindObjectOfType<Recorder>());

        // The copy of a dormant sample is itself live: active, without a parent, and woken at
        // once.
        var fromSample = Object.Instantiate(sample);
        Assert.True(fromSample.activeInHierarchy);
        Assert.Null(fromSample.transform.parent);
        Assert.Equal(5, fromSample.GetComponent<Marker>()!.Value);
        // Awake and OnEnable from Build, then the same two from this copy; no frame has run since,
        // so no Start or Update is among them.
        Assert.Equal(4, Journal.Count);
        Assert.DoesNotContain("Bot.OnDestroy", Journal);
    }

    [Fact]
    public void PrefabBuildPlacesTheTreeAndInstantiateOfAPrefabBuildsIt()
    {
        var prefab = new Prefab("Bot", BuildBot);
        var parent = new GameObject("Track").transform;
        parent.position = new Vector3(0f, 0f, 100f);

        // The position is a world position, so the parent's z = 100 does not add to it. The call
        // below gives no pose, keeps the local one and so lands at z = 100.
        var placed = prefab.Build(new Vector3(1f, 0f, 0f), Quaternion.Euler(0f, 180f, 0f), parent);
        Assert.Same(parent, placed.transform.parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), placed.transform.position);

        var viaInstantiate = Object.Instantiate(prefab, parent);
        Assert.Same(parent, viaInstantiate.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 100f), viaInstantiate.transform.position);
        Assert.Equal(2, Journal.Count(e => e == "Bot.Awake"));
    }

    /// <summary>
    /// Outer slashes are ignored and backslashes count as slashes, but case matters, and a folder
    /// such as "Maps" is not an asset itself.
    /// </summary>
    [Theory]
    [InlineData("Maps/Level1", true)]
    [InlineData("/Maps/Level1/", true)]
    [InlineData("Maps\\Level1", true)]
    [InlineData("Maps/Level2", false)]
    [InlineData("maps/level1", false)]
    [InlineData("Maps", false)]
    public void ResourcesKnowWhichPathsExist(string path, bool exists)
    {
        var level = new Prefab("Level1", () => new GameObject());
        Resources.Register("Maps/Level1", level);

        Assert.Equal(exists, Resources.Exists(path));
        Assert.Equal(exists ? level : null, Resources.Load(path));
        // A registered asset must still be found after unloading, even if nothing else uses it.
        Resources.UnloadUnusedAssets();
        Assert.Equal(exists, Resources.Exists(path));
    }

    [Fact]
    public void ResourcesListAFolderInPathOrderAndLoadByType()
    {
        var b = new Prefab("B", () => new GameObject());
        var a = new Prefab("A", () => new GameObject());
        // Registered in reverse, so the expected A before B shows that the result is ordered by
        // path and not by registration.
        Resources.Register("Cars/B", b);
        Resources.Register("Cars/A", a);
        Resources.Register("Cars/Deep/C", "not a prefab");
        // Shares the letters "Cars" but not the folder, so a plain prefix match would wrongly list
        // it.
        Resources.Register("Carsick", new Prefab("X", () => new GameObject()));

        Assert.Equal(new[] { a, b }, Resources.LoadAll<Prefab>("Cars"));
        Assert.Equal("not a prefab", Resources.Load<string>("Cars/Deep/C"));
        // Asking for the wrong type gives null, not an exception.
        Assert.Null(Resources.Load<Prefab>("Cars/Deep/C"));
    }

    private static GameObject BuildBot()
    {
        // The name differs from the prefab's on purpose: finding "Bot" later proves that the
        // prefab renames the root.
        var root = new GameObject("any");
        root.AddComponent<Recorder>();
        root.AddComponent<Marker>().Value = 5;
        return root;
    }
}

public sealed class NeedsPartner : Behaviour
{
    /// <summary>
    /// Looks before adding, so the result depends on whether the object's other components are
    /// visible at attach time.
    /// </summary>
    internal override void OnAttached()
    {
        if (GetComponent<Partner>() is null)
        {
            gameObject.AddComponent<Partner>();
        }
    }
}

public sealed class Partner : Behaviour
{
    public int Value;
}

public sealed class PoseProbe : Behaviour
{
    /// <summary>
    /// Awake overwrites both fields, so a copy reports the pose it woke with, not the one its
    /// original saw.
    /// </summary>
    [NonSerialized] public Vector3 PositionAtAwake;
    [NonSerialized] public Vector3 ForwardAtAwake;

    protected override void Awake()
    {
        PositionAtAwake = transform.position;
        ForwardAtAwake = transform.forward;
    }
}

/// <summary>
/// A plain class rather than an engine object, so the copy is expected to get its own instance with
/// Target led to the copied tree.
/// </summary>
[Serializable]
public sealed class LinkSettings
{
    public float Speed;
    public Transform? Target;
}

public sealed class Linker : Behaviour
{
    public Transform? Child;
    public Marker? ChildMarker;
    public GameObject? Self;
    public GameObject? Outside;
    public List<Transform> List = new();
    public LinkSettings? Settings;
    public int Number;

    /// <summary>
    /// Starts at -1 to tell a Linker that never woke from one that woke while Number was still 0.
    /// </summary>
    [NonSerialized] public int NumberAtAwake = -1;

    protected override void Awake() => NumberAtAwake = Number;
}
