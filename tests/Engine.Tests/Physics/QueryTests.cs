/*
 * Checks rays, overlap shapes and two collider shapes against boxes at known places. The query
 * tests never step the simulation, so colliders must be found right after they are created and
 * positioned. The last test does step, and reads the resting height to check the shapes' sizes.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_collider_with_point_normal_distance_and_body()
    {
        PhysicsFixture.Start();
        var near = PhysicsFixture.DynamicBox("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        near.useGravity = false;
        PhysicsFixture.StaticBox("Far", new Vector3(0f, 0f, 10f), Vector3.One);

        // The direction has length 2, yet the expected distance stays 4.5, the near face at 5 -
        // 0.5, so the direction's length must not scale the result.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit));

        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(near, hit.rigidbody);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // A reach of 4 m ends before the face at 4.5 m.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        // Compared as a sequence, so the hits must come nearest first.
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.collider.name));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    public void Rays_see_triggers_as_asked(QueryTriggerInteraction interaction, bool globalHits, string expected)
    {
        PhysicsFixture.Start();
        // Set after Start, which resets the statics.
        Physics.queriesHitTriggers = globalHits;
        PhysicsFixture.StaticBox("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        PhysicsFixture.StaticBox("Wall", new Vector3(0f, 0f, 6f), Vector3.One);

        // The zone's face at z = 2.5 lies before the wall's at 5.5, so the zone wins whenever
        // triggers count. UseGlobal follows the flag; the other two rows set the flag the opposite
        // way to show that the argument overrides it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, Physics.DefaultRaycastLayers, interaction));
        Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void Rays_skip_colliders_they_start_in_and_layers_left_out_of_the_mask()
    {
        PhysicsFixture.Start();
        // Spans -1 to 1 on each axis, so the ray starts inside it.
        PhysicsFixture.StaticBox("Shell", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var hidden = PhysicsFixture.StaticBox("Hidden", new Vector3(0f, 0f, 4f), Vector3.One);
        hidden.layer = 3;
        PhysicsFixture.StaticBox("Seen", new Vector3(0f, 0f, 8f), Vector3.One);

        // The mask has all bits but bit 3, which leaves out only the hidden box, the nearest one
        // ahead of the start.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, ~(1 << 3)));
        Assert.Equal("Seen", hit.collider.name);
    }

    [Fact]
    public void Overlap_queries_find_the_colliders_inside_the_shape()
    {
        PhysicsFixture.Start();
        PhysicsFixture.StaticBox("A", new Vector3(0f, 0f, 0f), Vector3.One);
        PhysicsFixture.StaticBox("B", new Vector3(2.2f, 0f, 0f), Vector3.One);
        PhysicsFixture.StaticBox("C", new Vector3(10f, 0f, 0f), Vector3.One);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().radius = 1f;

        // The sphere spans x = -0.3 to 2.3, past A's face at 0.5 and B's at 1.7 but well short of
        // C's at 9.5. Sorting by name keeps the check free of the order of results.
        Assert.Equal(new[] { "A", "B" }, Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 1.3f).Select(c => c.name).OrderBy(n => n));
        // The sphere reaches down to y = 3.9, just under the ball's top at 4.
        Assert.Equal(new[] { "Ball" }, Physics.OverlapSphere(new Vector3(0f, 4.5f, 0f), 0.6f).Select(c => c.name));
        Assert.Equal(new[] { "A" }, Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f)).Select(c => c.name));

        // Straight, the long thin box reaches A and B; turned across, it fits between them.
        Assert.Equal(new[] { "A", "B" }, Physics.OverlapBox(new Vector3(1.1f, 0f, 0f), new Vector3(1.2f, 0.1f, 0.1f)).Select(c => c.name).OrderBy(n => n));
        // The sizes are half extents. Turned a quarter about y, the box spans only x = 1.0 to 1.2,
        // inside the gap from 0.5 to 1.7.
        var turned = Physics.OverlapBox(new Vector3(1.1f, 0f, 0f), new Vector3(1.2f, 0.1f, 0.1f), Quaternion.Euler(0f, 90f, 0f));
        Assert.Empty(turned);
    }

    [Fact]
    public void Capsule_and_convex_mesh_colliders_stand_on_the_ground_at_their_size()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var pill = new GameObject("Pill");
        pill.transform.position = new Vector3(-3f, 3f, 0f);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        // The height includes the round ends, so the standing capsule's centre rests at y = 1.
        capsule.height = 2f;
        var pillBody = pill.AddComponent<Rigidbody>();
        // Without this the capsule could topple, and its height would no longer show its size.
        pillBody.constraints = RigidbodyConstraints.FreezeRotation;

        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(3f, 3f, 0f);
        // The base lies in the mesh's own y = 0 plane, so the rock's origin should rest level with
        // the road.
        var mesh = new Mesh("Tetra") { vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(0f, 0f, 1f), new Vector3(0f, 1.5f, 0f) } };
        mesh.triangles = new[] { 0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0 };
        rock.AddComponent<MeshCollider>().sharedMesh = mesh;
        var rockBody = rock.AddComponent<Rigidbody>();
        rockBody.constraints = RigidbodyConstraints.FreezeRotation;

        runner.RunSeconds(2f);

        Assert.InRange(pill.transform.position.Y, 0.97f, 1.02f);
        Assert.InRange(rock.transform.position.Y, -0.03f, 0.02f);
    }
}
