/*
 * Checks `TriggerOverlap.Test` on pairs of boxes against `NarrowPhase.Overlap`, the collision
 * library's general convex test, which `General` calls with the poses of the two bodies. One test
 * runs named arrangements whose answers are written down by hand, the other 600 pairs drawn from a
 * seeded generator. Both build their colliders through `Box`, which flushes the physics system
 * before handing back the shape. Both also ask the question with the two shapes swapped, since
 * overlap must not depend on the order.
 */
using Jitter2.Collision;

namespace SmashHeat.Engine.Tests.PhysicsTests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// work on the single `PhysicsSystem.Instance`.
/// </summary>
[Collection("Engine")]
public sealed class TriggerOverlapTests
{
    /// <summary>
    /// Several rows sit close to a limit. In "a hair apart" the half sizes add up to 2 and the
    /// centres are 2.0005 apart, a gap of 0.0005; "faces pressed a hair" overlaps by 0.001. In
    /// "apart along a face of the turned one" the x distance 1.1 is less than the reach 0.5 +
    /// 0.707, so the world axes show no gap; along the turned face the distance is 1.556 against
    /// 0.5 + 0.707, and that separates them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, bool> Arrangements => new()
    {
        // name, position A, turn A (degrees), size A, position B, turn B, size B, overlap
        { "car inside a long zone", new(0f, 1f, 0f), Vector3.Zero, new(2f, 1f, 4f), new(0f, 1f, 30f), Vector3.Zero, new(10f, 4f, 200f), true },
        { "zone inside a car", new(0f, 1f, 0f), new(0f, 30f, 0f), new(0.5f, 0.5f, 0.5f), new(0.1f, 1f, 0.2f), Vector3.Zero, new(2f, 1f, 4f), true },
        { "apart along a face of the turned one", new(0f, 0f, 0f), new(0f, 45f, 0f), new(1f, 1f, 1f), new(1.1f, 0f, 1.1f), Vector3.Zero, new(1f, 1f, 1f), false },
        { "corners crossing without a centre inside", new(0f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), new(1.3f, 1.3f, 0f), new(0f, 0f, 45f), new(1f, 1f, 1f), true },
        { "faces pressed a hair into each other", new(0f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), new(1.999f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), true },
        { "a small box just off a face", new(1.2f, 0f, 0f), Vector3.Zero, new(0.2f, 0.2f, 0.2f), new(0f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), false },
        { "a hair apart", new(0f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), new(2.0005f, 0f, 0f), Vector3.Zero, new(2f, 2f, 2f), false },
        { "far down the track", new(0.5f, 1f, -900f), new(0f, 180f, 0f), new(2f, 1f, 4f), new(3.2f, 1f, -902f), new(0f, 180f, 0f), new(2f, 1f, 4f), false },
        { "thin gate crossed", new(0f, 1f, 10f), Vector3.Zero, new(6f, 3f, 0.05f), new(0f, 1f, 10.5f), new(0f, 10f, 0f), new(2f, 1f, 4f), true },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Boxes_overlap_as_the_general_convex_test_says(string name, Vector3 positionA, Vector3 turnA, Vector3 sizeA, Vector3 positionB, Vector3 turnB, Vector3 sizeB, bool overlap)
    {
        PhysicsFixture.Start();
        var a = Box("A", positionA, turnA, sizeA, Vector3.One);
        var b = Box("B", positionB, turnB, sizeB, Vector3.One);
        PhysicsSystem.Instance.Flush();

        // The general test is held to the table first, so a row with a wrong expected value fails
        // under its own message and is not blamed on `TriggerOverlap`.
        Assert.True(overlap == General(a, b), $"{name}: the arrangement itself");
        Assert.True(overlap == TriggerOverlap.Test(a, b), name);
        Assert.True(overlap == TriggerOverlap.Test(b, a), name + " (the other way round)");
    }

    [Fact]
    public void Turned_and_scaled_boxes_of_bodies_and_of_the_ground_get_the_general_answer()
    {
        PhysicsFixture.Start();
        // The fixed seed repeats the same pairs on each run. Adding, removing or reordering draws
        // below changes all pairs that follow.
        var random = new System.Random(11);
        var pairs = new List<(ColliderShape A, ColliderShape B)>();
        for (var i = 0; i < 600; i++)
        {
            // The two remainders mix the cases: over six rounds both boxes are carried (0),
            // neither (1 and 5), just A (2 and 4) or just B (3).
            var a = Box("A" + i, RandomVector(random, 50f), RandomVector(random, 180f), RandomSize(random), RandomSize(random) * 0.7f, carried: i % 2 == 0);
            var reach = 0.5f + (float)random.NextDouble() * 3f;
            var b = Box("B" + i, Vector3.Zero, RandomVector(random, 180f), RandomSize(random), RandomSize(random) * 0.7f, carried: i % 3 == 0);
            pairs.Add((a, b));
            // B is placed 0.5 to 3.5 from A in a random direction, near enough for both answers to
            // occur. The small x offset keeps an all-zero draw from being normalised into NaN.
            b.Host.Transform.position = a.Host.Transform.position + Vector3.Normalize(RandomVector(random, 1f) + new Vector3(1e-3f, 0f, 0f)) * reach;
        }

        // The hosts were moved through their transforms, while `General` reads the poses of the
        // bodies, so the moves have to be carried over before anything is compared.
        PhysicsSystem.Instance.SyncTransforms();
        var overlapping = 0;
        foreach (var (a, b) in pairs)
        {
            var expected = General(a, b);
            overlapping += expected ? 1 : 0;
            Assert.Equal(expected, TriggerOverlap.Test(a, b));
            Assert.Equal(expected, TriggerOverlap.Test(b, a));
        }

        // Between 120 and 480 of the 600 pairs must overlap; otherwise a test that gave one
        // constant answer could come close to passing.
        Assert.InRange(overlapping, pairs.Count / 5, pairs.Count * 4 / 5);
    }

    private static bool General(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.Host.Body;
        var bodyB = b.Host.Body;
        // The poses go into locals because an argument marked `in` has to be a variable.
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>A box collider on the ground, or turned and scaled on a child of a body.</summary>
    private static ColliderShape Box(string name, Vector3 position, Vector3 turn, Vector3 size, Vector3 scale, bool carried = false)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(turn.X, turn.Y, turn.Z));
        var holder = go;
        if (carried)
        {
            go.AddComponent<Rigidbody>().useGravity = false;
            holder = new GameObject(name + " part");
            holder.transform.SetParent(go.transform, false);
            // The offset and turn give the collider a pose that differs from its body's, so an
            // overlap test that ignored the shape's place on the body would give wrong answers.
            holder.transform.localPosition = new Vector3(0.2f, -0.1f, 0.3f);
            holder.transform.localRotation = Quaternion.Euler(20f, -35f, 10f);
        }

        // The scale goes on the object holding the collider, not on its parent, so it stretches
        // the box along its own axes without shearing it.
        holder.transform.localScale = scale;
        var box = holder.AddComponent<BoxCollider>();
        box.size = size;
        box.center = carried ? new Vector3(0.1f, 0.2f, -0.3f) : Vector3.Zero;
        box.isTrigger = true;
        PhysicsSystem.Instance.Flush();
        // Read after the flush; the `!` merely silences the compiler, so a shape not yet built
        // would come back as null.
        return box._shape!;
    }

    /// <summary>
    /// Each component runs from -range to range: a draw of 0.75 with range 50 gives 25.
    /// </summary>
    private static Vector3 RandomVector(System.Random random, float range) =>
        new((float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range);

    /// <summary>
    /// Sides run from 0.2 to 3.2, so no box is flat or empty.
    /// </summary>
    private static Vector3 RandomSize(System.Random random) =>
        new(0.2f + (float)random.NextDouble() * 3f, 0.2f + (float)random.NextDouble() * 3f, 0.2f + (float)random.NextDouble() * 3f);
}
