/*
 * Checks distance-based queries on splines at two levels. SplinePathTests covers the path itself,
 * using lines and arcs whose answers are known in closed form, and needs no engine state.
 * SplineComponentTests covers the Spline component, which puts such a path in the world through
 * its object's transform; it resets the statics and joins the "Engine" collection. The static
 * paths Straight and Quarter are shared by the tests, which is sound only while a query leaves
 * later answers unchanged, a rule that one test checks with exact comparisons.
 */
namespace SmashHeat.Engine.Tests.Splines;

public sealed class SplinePathTests
{
    private const float Radius = 20f;

    // A straight road towards −z, as races run, with uneven control point spacing.
    private static readonly SplinePath Straight = new(new[] { Vector3.Zero, new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, -30f) });

    // A quarter circle from +x round to +z, centred on the origin.
    private static readonly SplinePath Quarter = new(QuarterPoints(13));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(5f, -5f)]
    [InlineData(12.5f, -12.5f)]
    [InlineData(30f, -30f)]
    [InlineData(45f, -30f)] // past the end: the end
    [InlineData(-3f, 0f)] // before the start: the start
    public void Straight_line_position_and_rotation_at_distance(float distance, float expectedZ)
    {
        var p = Straight.GetPositionAtDistance(distance);
        var r = Straight.GetRotationAtDistance(distance);

        Assert.Equal(0f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(expectedZ, p.Z, 2);
        // Forward alone does not fix the rotation: a half turn about x also sends +z to -z but
        // turns the road upside down. Hence the check of the up axis as well.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, r), -Vector3.UnitZ) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, r), Vector3.UnitY) < 1e-3f);
        Assert.Equal(180f, r.eulerAngles.Y, 1);
    }

    [Fact]
    public void Straight_line_length_is_exact()
    {
        // The segments are 2, 8 and 20 long; their uneven spacing must not distort the sum.
        Assert.Equal(30f, Straight.length, 3);
    }

    [Fact]
    public void Quarter_circle_length_is_its_arc()
    {
        // A quarter of a circle of radius 20 is about 31.4 long. The curve only passes through 13
        // points of it, so one decimal is asked for.
        Assert.Equal(MathF.PI * Radius / 2f, Quarter.length, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Quarter_circle_position_and_rotation_at_distance(float fraction)
    {
        var distance = fraction * Quarter.length;
        // On a circle, equal parts of the length are equal parts of the angle. Half the length is
        // 45 degrees, at about (14.14, 0, 14.14), and the forward direction is the tangent there,
        // (-0.71, 0, 0.71).
        var angle = fraction * MathF.PI / 2f;
        var expectedPosition = new Vector3(Radius * MathF.Cos(angle), 0f, Radius * MathF.Sin(angle));
        var expectedForward = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));

        var sample = Quarter.GetSampleAtDistance(distance);
        var rotation = Quarter.GetRotationAtDistance(distance);

        Assert.True(Vector3.Distance(expectedPosition, Quarter.GetPositionAtDistance(distance)) < 0.05f, $"{Quarter.GetPositionAtDistance(distance)} is off the circle at {expectedPosition}");
        Assert.InRange(Vector3.Angle(expectedForward, Vector3.Transform(Vector3.UnitZ, rotation)), 0f, 0.5f);
        Assert.InRange(Vector3.Angle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation)), 0f, 0.01f);
        Assert.Equal(distance, sample.distance, 4);
        // Exact equality: the sample and the single query must give the very same position.
        Assert.Equal(Quarter.GetPositionAtDistance(distance), sample.location);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 5f, -12.5f, 12.5f)]
    [InlineData(-4f, 0f, -29f, 29f)]
    [InlineData(0f, 0f, 10f, 0f)] // behind the start
    [InlineData(1f, 1f, -80f, 30f)] // beyond the end
    public void Closest_distance_on_the_straight_line(float x, float y, float z, float expected)
    {
        // The result is the distance along the road, not the gap to it: (3, 5, -12.5) lies about
        // 5.8 away from the line and still gives 12.5.
        Assert.Equal(expected, Straight.GetClosestDistance(new Vector3(x, y, z), out var closest), 2);
        Assert.Equal(0f, closest.X, 3);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.75f, -4f)]
    [InlineData(0.95f, 2f)]
    public void Closest_distance_on_the_quarter_circle(float fraction, float outward)
    {
        var angle = fraction * MathF.PI / 2f;
        // Moving a point outwards, inwards or up from the circle leaves the nearest angle
        // unchanged, so the expected distance depends on the fraction alone.
        var point = new Vector3((Radius + outward) * MathF.Cos(angle), 1.5f, (Radius + outward) * MathF.Sin(angle));

        var distance = Quarter.GetClosestDistance(point);

        Assert.Equal(fraction * Quarter.length, distance, 1);
    }

    [Fact]
    public void A_single_point_is_a_spline_of_length_zero()
    {
        // The two equal points merge into one. With no length, any distance gives that point, and
        // with no direction the rotation is the identity.
        var dot = new SplinePath(new[] { new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f) });

        Assert.Equal(1, dot.controlPointCount);
        Assert.Equal(0f, dot.length);
        Assert.Equal(new Vector3(1f, 2f, 3f), dot.GetPositionAtDistance(5f));
        Assert.Equal(0f, dot.GetClosestDistance(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, dot.GetRotationAtDistance(0f));
    }

    [Fact]
    public void Repeated_points_are_merged_and_give_no_gaps()
    {
        var path = new SplinePath(new[] { Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f) });

        Assert.Equal(3, path.controlPointCount);
        Assert.Equal(10f, path.length, 3);
        // Steps of 0.5 are exact in floating point, so the loop also reaches the end at 10. A
        // repeated point kept as a segment of zero length could show up here as a value that is
        // not finite.
        for (var d = 0f; d <= 10f; d += 0.5f)
        {
            var p = path.GetPositionAtDistance(d);
            Assert.True(float.IsFinite(p.Z));
            Assert.Equal(d, p.Z, 2);
        }
    }

    [Fact]
    public void Unusable_control_points_are_refused()
    {
        // Refusal comes at construction, unlike repeated points, which are accepted and merged.
        Assert.Throws<ArgumentException>(() => new SplinePath(ReadOnlySpan<Vector3>.Empty));
        Assert.Throws<ArgumentException>(() => new SplinePath(new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f) }));
    }

    [Fact]
    public void Equal_distances_are_equal_lengths_of_road_on_a_curve_with_uneven_points()
    {
        var path = new SplinePath(new[] { Vector3.Zero, new Vector3(1f, 0f, -1f), new Vector3(1.2f, 0f, -30f), new Vector3(-15f, 0f, -40f), new Vector3(-16f, 0f, -41f) });

        // Every metre measured along the curve, walked in fine steps, is a metre long.
        for (var start = 0f; start + 1f <= path.length; start += 0.5f)
        {
            var walked = 0f;
            var previous = path.GetPositionAtDistance(start);
            // 200 steps of 0.005 make one metre. The chords are never longer than the curve, and
            // at this step size the loss is far below the 1% allowed.
            for (var i = 1; i <= 200; i++)
            {
                var p = path.GetPositionAtDistance(start + i * 0.005f);
                walked += Vector3.Distance(previous, p);
                previous = p;
            }

            Assert.InRange(walked, 0.99f, 1.01f);
        }
    }

    /// <summary>
    /// Spreads the points evenly from angle 0 to 90 degrees, both included; 13 points lie 7.5
    /// degrees apart. The count must be at least 2, as 1 would divide zero by zero.
    /// </summary>
    private static Vector3[] QuarterPoints(int count)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var a = MathF.PI / 2f * i / (count - 1);
            points[i] = new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
        }

        return points;
    }

    /// <summary>
    /// "hairpin" is served by the default arm of the switch below, so a name added here needs an
    /// arm of its own to get its own shape.
    /// </summary>
    public static TheoryData<string> Tracks => new() { "long straight", "s-bends", "hairpin" };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_nearest_point_does_not_depend_on_the_points_asked_about_before(string track)
    {
        var points = track switch
        {
            "long straight" => new[] { Vector3.Zero, new Vector3(0f, 0f, -400f), new Vector3(0.5f, 0f, -900f), new Vector3(0f, 0f, -1500f) },
            "s-bends" => new[] { Vector3.Zero, new Vector3(0f, 0f, -100f), new Vector3(60f, 0f, -200f), new Vector3(0f, 0f, -300f), new Vector3(-60f, 0f, -400f), new Vector3(0f, 2f, -500f) },

            // Down and back up beside itself, so runs far along the line lie close in space.
            _ => new[] { Vector3.Zero, new Vector3(0f, 0f, -300f), new Vector3(15f, 0f, -330f), new Vector3(30f, 0f, -300f), new Vector3(30f, 0f, 0f) },
        };
        // The fixed seed asks the same questions in each run, so a failure can be repeated.
        var random = new System.Random(5);
        var queries = new List<Vector3>();
        var reference = new SplinePath(points);
        for (var i = 0; i < 400; i++)
        {
            var along = reference.GetPositionAtDistance((float)random.NextDouble() * reference.length);
            // The factor multiplies offsets of up to half a unit: every tenth point strays up to
            // 200 sideways, other multiples of three up to 20, the rest up to 2. Height gets a
            // fifth of that.
            var scatter = i % 10 == 0 ? 400f : i % 3 == 0 ? 40f : 4f;
            queries.Add(along + new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5) * 0.2f, (float)(random.NextDouble() - 0.5)) * scatter);
        }

        // Each of these two paths answers all the queries, in opposite orders, so a query follows
        // different ones on each.
        var forward = new SplinePath(points);
        var backward = new SplinePath(points);
        var expected = new (float Distance, Vector3 Closest)[queries.Count];
        for (var i = 0; i < queries.Count; i++)
        {
            // Each on a fresh path first: nothing asked before it.
            expected[i].Distance = new SplinePath(points).GetClosestDistance(queries[i], out expected[i].Closest);
            // No tolerance is given on purpose: a difference in the last digit already means that
            // earlier queries influenced the answer.
            Assert.Equal(expected[i].Distance, forward.GetClosestDistance(queries[i], out var closest));
            Assert.Equal(expected[i].Closest, closest);
        }

        for (var i = queries.Count - 1; i >= 0; i--)
        {
            Assert.Equal(expected[i].Distance, backward.GetClosestDistance(queries[i], out var closest));
            Assert.Equal(expected[i].Closest, closest);
        }
    }
}

[Collection("Engine")]
public sealed class SplineComponentTests
{
    public SplineComponentTests() => StaticState.ResetAll();

    [Fact]
    public void Queries_are_in_world_space_and_follow_the_object()
    {
        var level = new GameObject("Level");
        level.transform.position = new Vector3(5f, 0f, 0f);
        var track = new GameObject("Track");
        // The false keeps the track's local position at zero, so it moves to the level's x = 5
        // instead of staying at the world's origin.
        track.transform.SetParent(level.transform, false);
        var spline = track.AddComponent<Spline>();
        spline.SetControlPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f) });

        Assert.Equal(new Vector3(5f, 0f, 10f), Round(spline.GetPositionAtDistance(10f)));

        // Only the parent turns. The spline must follow it, so the point 10 along the road goes
        // from z = 10 to z = -10.
        level.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        Assert.Equal(new Vector3(5f, 0f, -10f), Round(spline.GetPositionAtDistance(10f)));
        Assert.Equal(180f, spline.GetRotationAtDistance(10f).eulerAngles.Y, 1);
        // The point is 2 to the side of the road and 15 along it, measured in world space.
        Assert.Equal(15f, spline.GetClosestDistance(new Vector3(7f, 0f, -15f)), 2);

        track.transform.localScale = new Vector3(2f, 2f, 2f);
        // Length is in world units too: 20 local units at scale 2 are 40.
        Assert.Equal(40f, spline.length, 2);
    }

    [Fact]
    public void Copies_keep_their_control_points()
    {
        var go = new GameObject("Track");
        var spline = go.AddComponent<Spline>();
        spline.AddControlPoint(Vector3.Zero);
        spline.AddControlPoint(new Vector3(0f, 0f, -50f));
        Assert.Equal(50f, spline.length, 3);

        var copy = Object.Instantiate(go, new Vector3(100f, 0f, 0f), Quaternion.Identity).GetComponent<Spline>()!;
        // Extending the source after copying shows that the two share no point list: the copy
        // keeps 2 points while the source grows from 50 to 80, although its length had already
        // been read.
        spline.AddControlPoint(new Vector3(0f, 0f, -80f));

        Assert.Equal(2, copy.controlPoints.Count);
        Assert.Equal(new Vector3(100f, 0f, -20f), Round(copy.GetPositionAtDistance(20f)));
        Assert.Equal(80f, spline.length, 2);
    }

    [Fact]
    public void A_spline_without_points_says_so()
    {
        var spline = new GameObject("Empty").AddComponent<Spline>();

        // An empty spline may exist; the query is what fails, and its message names the object so
        // that it can be found in the scene.
        var e = Assert.Throws<InvalidOperationException>(() => spline.GetPositionAtDistance(0f));
        Assert.Contains("\"Empty\"", e.Message);
    }

    /// <summary>
    /// Drops the small errors left by rotations, so that positions can be compared with exact
    /// equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
