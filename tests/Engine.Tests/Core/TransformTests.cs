/*
 * Exercises the transform hierarchy: how poses compose through parents, how reparenting and
 * sibling order behave, and how objects and components are found by path, type or traversal. The
 * pose tests use numbers small enough to work out by hand and compare through AssertClose. The
 * search tests share the hierarchy built by Tree, whose inactive branch separates searches that
 * include inactive objects from those that skip them.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class TransformTests : CoreTest
{
    /// <summary>
    /// Largest distance allowed between two vectors; rotations built from Euler angles leave small
    /// rounding errors that exact equality would reject.
    /// </summary>
    private const float Eps = 1e-4f;

    [Fact]
    public void WorldPoseComposesParentThenLocal()
    {
        var parent = new GameObject("Parent").transform;
        parent.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f));
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1f, 0f, 0f);
        child.localRotation = Quaternion.Euler(0f, 90f, 0f);

        // Yaw 90 turns +x into -z; the parent's scale doubles the offset.
        AssertClose(new Vector3(1f, 2f, 1f), child.position);
        // The two yaws add up: 90 from the parent and 90 from the child make 180, so the child
        // faces backwards.
        AssertClose(Vector3.back, child.forward);
        AssertClose(new Vector3(2f, 2f, 2f), child.lossyScale);
        AssertClose(child.position, parent.TransformPoint(child.localPosition));

        // Setting a world position solves for the local one. The offset from the parent is (0, 0,
        // 2); undoing the yaw turns +z into -x, and dividing by the scale of 2 leaves (-1, 0, 0).
        child.position = new Vector3(1f, 2f, 5f);
        AssertClose(new Vector3(-1f, 0f, 0f), child.localPosition);
        child.rotation = Quaternion.Identity;
        AssertClose(Vector3.forward, child.forward);
        AssertClose(new Vector3(-1f, 0f, 0f), parent.InverseTransformPoint(new Vector3(1f, 2f, 5f)));

        parent.position = Vector3.Zero;
        // The local offset of (-1, 0, 0) is untouched by the move, so the parent's yaw and scale
        // turn it into (0, 0, 2) from the new origin.
        AssertClose(new Vector3(0f, 0f, 2f), child.position); // children follow a moved parent
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldOrTheLocalPose(bool worldPositionStays)
    {
        var parent = new GameObject("Parent").transform;
        parent.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 45f, 0f));
        parent.localScale = new Vector3(2f, 2f, 2f);
        var t = new GameObject("T").transform;
        t.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f));
        var worldPos = t.position;
        var worldRot = t.rotation;

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.parent);
        if (worldPositionStays)
        {
            AssertClose(worldPos, t.position);
            Assert.True(Quaternion.Angle(worldRot, t.rotation) < 0.01f);
            // To keep its world size under a parent scaled by 2, the object's local scale has to
            // be halved.
            AssertClose(Vector3.One, t.lossyScale);
        }
        else
        {
            // The old world numbers are now read as local ones, so the object itself moves, to
            // wherever the parent maps that point.
            AssertClose(worldPos, t.localPosition);
            Assert.True(Quaternion.Angle(worldRot, t.localRotation) < 0.01f);
            AssertClose(parent.TransformPoint(worldPos), t.position);
        }

        // Detaching makes the object a scene root again, so it has to reappear in the scene's root
        // list.
        t.SetParent(null, true);
        Assert.Null(t.parent);
        Assert.Contains(t.gameObject, SceneManager.GetRootGameObjects());
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndCannotAdoptAnAncestor()
    {
        var root = Tree();
        Assert.Equal(new[] { "A", "B" }, Names(root));
        root.Find("B")!.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, Names(root));
        Assert.Equal(1, root.Find("A")!.GetSiblingIndex());

        // A1 lies below root, so this parenting would close a loop in the hierarchy; it must be
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.Find("A/A1")));
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/A2", "A2")]
    [InlineData("A/A2/Deep", "Deep")]
    [InlineData("A/Missing", null)]
    [InlineData("A2", null)] // only direct children without a path
    public void FindWalksAPathOfChildNamesIncludingInactiveOnes(string path, string? expected)
    {
        var root = Tree();
        Assert.Equal(expected, root.Find(path)?.name);
    }

    [Fact]
    public void DepthFirstVisitsEveryObjectIncludingInactiveOnes()
    {
        var root = Tree();
        Assert.Equal(new[] { "Root", "A", "A1", "A2", "Deep", "B" }, root.DepthFirst().Select(t => t.name));
    }

    /// <summary>
    /// Deep is missing from the first row although only its parent A2 was switched off: activity
    /// depends on the whole chain of ancestors.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Root", "A", "A1", "B" })]
    [InlineData(true, new[] { "Root", "A", "A1", "A2", "Deep", "B" })]
    public void ComponentsInChildrenHonourIncludeInactive(bool includeInactive, string[] expected)
    {
        var root = Tree();
        // Marks all six objects, inactive ones too, so any gap in the results comes from the
        // search and not from a missing component.
        foreach (var t in root.DepthFirst())
        {
            t.gameObject.AddComponent<Marker>();
        }

        Assert.Equal(expected, root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.name));
        var into = new List<Marker>();
        // The overload that fills a caller's list must give the same items in the same order as
        // the one returning an array.
        root.GetComponentsInChildren(includeInactive, into);
        Assert.Equal(expected, into.Select(m => m.name));

        var deep = root.Find("A/A2/Deep")!;
        // The search downwards starts at the object itself, so Deep finds its own marker only when
        // inactive objects count.
        Assert.Equal(includeInactive ? "Deep" : null, deep.GetComponentInChildren<Marker>(includeInactive)?.name);
        Assert.Equal(includeInactive ? "Deep" : "A", deep.GetComponentInParent<Marker>(includeInactive)?.name); // inactive levels are skipped
        Assert.Equal("A1", root.Find("A/A1")!.GetComponentInParent<Marker>()!.name);
    }

    [Fact]
    public void ComponentsAreFoundByTypeAddedAndRemoved()
    {
        var go = new GameObject("G", typeof(Marker));
        go.AddComponent<OtherMarker>();
        // A second component of the same type is allowed and does not replace the first.
        var second = go.AddComponent<Marker>();

        Assert.NotNull(go.GetComponent<Marker>());
        Assert.Equal(2, go.GetComponents<Marker>().Length);
        Assert.Equal(4, go.GetComponents<Component>().Length); // the transform counts
        Assert.Same(go.transform, go.GetComponent<Transform>());
        Assert.True(go.TryGetComponent<OtherMarker>(out _));
        // Each object has exactly one Transform from creation, so adding another is rejected.
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Transform)));

        Object.DestroyImmediate(second);
        // DestroyImmediate takes effect within the call; no frame is stepped before the count
        // drops from two to one.
        Assert.Single(go.GetComponents<Marker>());
    }

    /// <summary>Root → A (A1, A2 inactive → Deep), B.</summary>
    private static Transform Tree()
    {
        var root = new GameObject("Root").transform;
        var a = Child(root, "A");
        Child(a, "A1");
        var a2 = Child(a, "A2");
        Child(a2, "Deep");
        a2.gameObject.SetActive(false);
        Child(root, "B");
        return root;
    }

    /// <summary>
    /// The false argument keeps the local pose, so the new child sits exactly on its parent.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// Enumerating a transform yields its direct children in sibling order, which is what the order
    /// test relies on.
    /// </summary>
    private static string[] Names(Transform t) => t.Cast<Transform>().Select(c => c.name).ToArray();

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
}
