/*
 * Checks two components driven by time: ChildEnabler, which switches on a parent's children one by
 * one, and Rotator, which swings rotation components between limits. Most tests attach the
 * component, step the runner and watch the object from outside. The last two call Rotator.Swing
 * directly, holding the value and its direction flag themselves.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex;

namespace SmashHeat.Game.Tests.Economy;

[Collection("Engine")]
public sealed class RevealAndWobbleTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    /// <summary>
    /// Short frames keep the timing tolerances small, because a wait can end only on a frame: 200
    /// steps make 2 s.
    /// </summary>
    public RevealAndWobbleTests() => _f.Runner.FrameTime = 0.01f;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Children_are_revealed_one_after_another()
    {
        var parent = new GameObject("Rewards");
        var children = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("Reward" + i);
            child.transform.SetParent(parent.transform, false);
            // Hidden before the enabler is added, so a child that is active later was switched on
            // by it.
            child.SetActive(false);
            children.Add(child);
        }

        parent.AddComponent<ChildEnabler>().startDelay = 0.5f;
        var shownAt = new float?[3];
        var start = Time.time;
        for (var frame = 0; frame < 200; frame++)
        {
            _f.Runner.Step();
            for (var i = 0; i < 3; i++)
            {
                // Keeps the first time a child is seen active: ??= leaves a filled entry alone and
                // stores null while the child is hidden.
                shownAt[i] ??= children[i].activeSelf ? Time.time - start : null;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            // A child that was never shown fails here with a clear message, before its time is
            // read. For i = 1 the window below is 0.999 to 1.031 s: due at 1 s, with three frames
            // and 0.001 s of slack.
            Assert.NotNull(shownAt[i]);
            // Counted from the first frame, and each wait ends on the first 0.01 s frame after it is due.
            Assert.InRange(shownAt[i]!.Value, (i + 1) * 0.5f - 0.001f, (i + 1) * 0.5f + (i + 2) * 0.01f + 0.001f);
        }
    }

    [Fact]
    public void A_reveal_without_children_does_nothing()
    {
        var parent = new GameObject("Empty");
        parent.AddComponent<ChildEnabler>().startDelay = 0.1f;
        _f.Runner.Step(50);
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void A_rotator_without_limits_never_turns_its_object()
    {
        var go = new GameObject("Still");
        // A start rotation other than identity tells leaving it alone apart from resetting it.
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        go.transform.rotation = start;
        go.AddComponent<Rotator>().speed = 5f;
        _f.Runner.Step(300);
        Assert.Equal(start, go.transform.rotation);
    }

    [Fact]
    public void A_rotator_swings_a_component_between_its_limits_after_its_delay()
    {
        var go = new GameObject("Badge");
        var rotator = go.AddComponent<Rotator>();
        rotator.zMinMax = new Vector2(-0.2f, 0.2f);
        rotator.speed = 4f;
        rotator.range = 0.02f;
        rotator.startDelay = 0.5f;

        // Ends 0.05 s before the start delay is over, so the object must not have moved yet.
        _f.Runner.RunSeconds(0.45f);
        Assert.False(rotator.canStart);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);

        var seen = new List<float>();
        for (var frame = 0; frame < 600; frame++)
        {
            _f.Runner.Step();
            // Z is the quaternion's component, not an angle, and the limits in zMinMax are in the
            // same unit.
            seen.Add(go.transform.rotation.Z);
        }

        Assert.True(rotator.canStart);
        Assert.True(seen.Max() > 0.15f && seen.Min() < -0.15f, $"swung between {seen.Min()} and {seen.Max()}");
        Assert.All(seen, z => Assert.InRange(z, -0.25f, 0.25f));
        var turns = 0;
        for (var i = 2; i < seen.Count; i++)
        {
            // Compares the signs of two neighbouring steps, which is why the loop starts at index
            // 2. Differing signs count as one turn.
            turns += MathF.Sign(seen[i] - seen[i - 1]) != MathF.Sign(seen[i - 1] - seen[i - 2]) ? 1 : 0;
        }

        Assert.True(turns >= 3, $"{turns} changes of direction");
    }

    /// <summary>
    /// From 0 the value moves a tenth of the way to 0.5, giving 0.05. At 0.45 it is within 0.1 of
    /// max, so the flag is set and the same call already heads for min: 0.45 less 0.045 is 0.405.
    /// At 0.05 on the way back it is within range of min, so the flag clears and the value stays
    /// for that call.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f, 0.5f, 0.1f, false, 0.05f, false)]
    [InlineData(0.45f, 0f, 0.5f, 0.1f, false, 0.405f, true)]
    [InlineData(0.3f, 0f, 0.5f, 0.1f, true, 0.27f, true)]
    [InlineData(0.05f, 0f, 0.5f, 0.1f, true, 0.05f, false)]
    public void One_swing_step_eases_towards_max_then_back_to_min(float c, float min, float max, float range, bool reached, float expected, bool reachedAfter)
    {
        var flag = reached;
        var next = Rotator.Swing(c, min, max, ref flag, 0.1f, range);
        Assert.Equal(expected, next, 4);
        Assert.Equal(reachedAfter, flag);
    }

    [Fact]
    public void With_a_range_wider_than_the_limits_a_component_stops_after_its_first_approach()
    {
        var flag = false;
        var c = 0f;
        var history = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            // 0 lies 0.3 from max and 0.1 from min, both inside the range of 0.5, so each call
            // finds both limits reached and leaves the value where it is.
            c = Rotator.Swing(c, 0.1f, 0.3f, ref flag, 0.1f, 0.5f);
            history.Add(c);
        }

        Assert.All(history, v => Assert.Equal(0f, v));
    }
}
