/*
 * Tests how the race camera takes a target, blends its animator layers and replaces a single car
 * with the centre of several copies. BuildCamera puts together a camera, a virtual rig and an
 * animator, and hands back the parts that the tests read. The tests without a race first reset the
 * static state, then create a runner and the camera, and step once before acting. After that they
 * set a target or layer weights and let frames carry the change through. The last test gets its
 * runner and a director from RaceFixture, and there the director decides whom the camera follows.
 */
using SmashHeat.Game.Tests.Race.Vehicle;

namespace SmashHeat.Game.Tests.Race.Track;

/// <summary>
/// Belongs to the same collection as the other engine tests, so resetting the static state can't
/// hit a test that is still running.
/// </summary>
[Collection("Engine")]
public sealed class CameraFollowTests
{
    /// <summary>
    /// The references on the follow component are assigned before the build scope closes, so keep
    /// new wiring inside the scope too.
    /// </summary>
    private static (CameraFollow follow, VirtualCamera rig, Animator animator) BuildCamera()
    {
        using (BuildScope.Open())
        {
            // The brain moves the real camera, so the rig must not hang below it.
            var camera = new GameObject("MainCamera").AddComponent<Camera>();
            camera.gameObject.AddComponent<CameraBrain>();
            var root = new GameObject("RaceCamera");
            var rigObject = new GameObject("RaceRig");
            rigObject.transform.SetParent(root.transform, false);
            // The rig starts far from the cars, so a correct offset can't be owed to where it
            // happened to stand.
            rigObject.transform.position = new Vector3(50f, 50f, 50f);
            var rig = rigObject.AddComponent<VirtualCamera>();
            // Three up and seven back in the target's own axes. The Difference values in the first
            // test derive from this.
            rig.followOffset = new Vector3(0f, 3f, -7f);

            var moves = new GameObject("CameraMoves");
            moves.transform.SetParent(root.transform, false);
            var animator = moves.AddComponent<Animator>();
            animator.AddState(CameraFollow.DefaultState, null, 0);
            // Layer 0 is the base, so these become layers 1, 2 and 3, the indices the tests use.
            // Each has a child of the same name, and the rig's layers are looked up by those names
            // too.
            foreach (var name in new[] { "Start", "Crash", "Tunnel" })
            {
                animator.AddLayer(name);
                var child = new GameObject(name);
                child.transform.SetParent(moves.transform, false);
                child.transform.localPosition = new Vector3(0f, 1f, 0f);
            }

            var follow = root.AddComponent<CameraFollow>();
            follow.RaceCamera = rig;
            follow.CameraAnimator = animator;
            return (follow, rig, animator);
        }
    }

    /// <summary>
    /// A bare transform facing -z is enough as a target, with no vehicle or physics needed.
    /// </summary>
    private static Transform Car(string name, Vector3 position)
    {
        var car = new GameObject(name);
        car.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, -180f, 0f));
        return car.transform;
    }

    [Fact]
    public void The_first_target_fixes_the_difference_and_a_wreck_is_only_looked_at()
    {
        StaticState.ResetAll();
        var runner = new HeadlessRunner();
        var (follow, rig, _) = BuildCamera();
        var initializations = 0;
        follow.OnInitialize += () => initializations++;
        // A frame without a target must leave the camera uninitialized.
        runner.Step();
        Assert.False(follow.Initialized);

        var first = Car("Player", new Vector3(2f, 0f, -10f));
        follow.FollowTransform = first;

        // Behind the car (which faces -z) and above it, as the rig frames it.
        Assert.True(follow.Initialized);
        // Initialization happens inside the assignment, since no frame has run after it.
        Assert.Equal(1, initializations);
        Assert.Equal(0f, follow.Difference.X, 3);
        Assert.Equal(3f, follow.Difference.Y, 3);
        // The offset (0, 3, -7) turned by the car's yaw of -180 degrees becomes (0, 3, 7), so the
        // camera sits at a larger z than a car heading for -z.
        Assert.Equal(7f, follow.Difference.Z, 3);
        var fixedDifference = follow.Difference;
        Assert.Same(first, rig.follow);
        Assert.Same(first, rig.lookAt);
        Assert.True(follow.FollowCar);
        runner.Step(5);

        // Far from the first car, so a Difference worked out again from positions would show.
        var second = Car("NewCar", new Vector3(-20f, 0f, -300f));
        follow.FollowTransform = second;
        Assert.Equal(fixedDifference, follow.Difference);
        Assert.Equal(1, initializations);
        Assert.Same(second, rig.follow);

        var wreck = Car("Wreck", new Vector3(-20f, 2f, -310f));
        new GameObject("Body").transform.SetParent(wreck, false);
        // The deformer on the child is what sets this target apart from the plain cars. The rig
        // turns to look at it but keeps following the last real car.
        wreck.GetChild(0).gameObject.AddComponent<MeshDeformer>();
        follow.FollowTransform = wreck;
        Assert.False(follow.FollowCar);
        Assert.Same(second, rig.follow);
        Assert.Same(wreck, rig.lookAt);
        // The property reports the wreck even though the rig still follows the second car.
        Assert.Same(wreck, follow.FollowTransform);

        follow.FollowTransform = second;
        Assert.True(follow.FollowCar);
        Assert.Same(second, rig.follow);
        Assert.Same(second, rig.lookAt);
        Assert.Equal(fixedDifference, follow.Difference);
    }

    [Fact]
    public void A_blend_towards_a_layer_already_at_full_weight_ends_in_the_same_frame()
    {
        StaticState.ResetAll();
        var runner = new HeadlessRunner();
        var (follow, _, animator) = BuildCamera();
        runner.Step();
        animator.SetLayerWeight(1, 0.5f);
        animator.SetLayerWeight(2, 1f);
        animator.SetLayerWeight(3, 0.9f);

        // At 0.01 per second the other layers would need 50 and 90 seconds to fade from 0.5 and
        // 0.9. They are at zero after one frame, because a blend ends as soon as its target layer
        // has full weight and then clears the rest.
        follow.SetAnimationLayer(2, 0.01f);
        runner.Step();

        Assert.False(follow._needToSwitch);
        Assert.Equal(1f, animator.GetLayerWeight(2));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(0f, animator.GetLayerWeight(3));
    }

    [Fact]
    public void A_blend_moves_weight_to_its_layer_at_the_step_rate_and_the_rig_follows_the_weights()
    {
        StaticState.ResetAll();
        var runner = new HeadlessRunner();
        var (follow, rig, animator) = BuildCamera();
        runner.Step();
        animator.SetLayerWeight(1, 0.6f);

        follow.SetAnimationLayer(3, 2f);
        runner.RunSeconds(0.25f);
        Assert.True(follow._needToSwitch);
        // A rate of 2 per second over 0.25 seconds moves 0.5, so layer 3 rises from 0 to 0.5 and
        // layer 1 falls from 0.6 to 0.1.
        Assert.Equal(0.5f, animator.GetLayerWeight(3), 2);
        Assert.Equal(0.1f, animator.GetLayerWeight(1), 2);
        Assert.Equal(animator.GetLayerWeight(3), rig.GetLayer("Tunnel")!.weight, 2);

        runner.RunSeconds(0.3f);
        Assert.False(follow._needToSwitch);
        // After 0.55 seconds the raw sum would be 1.1, so exact values of 1 and 0 show that the
        // weights are clamped.
        Assert.Equal(1f, animator.GetLayerWeight(3));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(1f, rig.GetLayer("Tunnel")!.weight);
        Assert.Equal(0f, rig.GetLayer("Start")!.weight);
    }

    /// <summary>
    /// The null row means that the base layer plays no state when the camera is reset outside a
    /// race.
    /// </summary>
    [Theory]
    [InlineData(GameState.GameProcess, "Default")]
    [InlineData(GameState.GameFinished, null)]
    public void Resetting_the_camera_stops_every_move_and_while_racing_plays_Default(GameState state, string? playing)
    {
        StaticState.ResetAll();
        var runner = new HeadlessRunner();
        var (follow, _, animator) = BuildCamera();
        runner.Step();
        animator.SetLayerWeight(2, 0.7f);
        // Both a leftover weight and a running blend are in place, so the reset has to cancel the
        // two of them.
        follow.SetAnimationLayer(2, 1f);
        // The state must be set before the reset, whose result depends on it.
        GameStateManager.SetState(state);

        follow.ResetCamera();
        runner.Step();

        // Every camera move is off; the base layer is back at its own default.
        Assert.False(follow._needToSwitch);
        // Starts at 1 because layer 0 is the base layer and not a camera move.
        for (var i = 1; i < animator.layerCount; i++)
        {
            Assert.Equal(0f, animator.GetLayerWeight(i));
        }

        Assert.Equal(playing, animator.GetCurrentStateName(0));
    }

    [Fact]
    public void With_three_copies_the_camera_glides_after_their_centre_and_follows_the_car_again_when_one_is_left()
    {
        using var race = new RaceFixture();
        var (follow, rig, _) = BuildCamera();
        follow.MoveLerpSpeed = 3f;
        race.Director.Stage = race.Director.Stage with { CameraFollow = follow };
        // The real car stands 100 units aside, so following it and following the copies give
        // clearly different camera positions.
        var player = race.BuildCar("Player", player: true, new Vector3(-100f, 0.3f, 0f));
        var tail = race.BuildCar("Tail", player: false, new Vector3(0f, 0.3f, 10f));
        var middle = race.BuildCar("Middle", player: false, new Vector3(0f, 0.3f, 0f));
        var head = race.BuildCar("Head", player: false, new Vector3(6f, 0.3f, -10f));
        race.Director._playerCar = player.Root;
        race.Director._playerSmash = player.Smash;
        race.Director._tailSmash = tail.Smash;
        race.Director._middleSmash = middle.Smash;
        race.Director._headSmash = head.Smash;
        race.Runner.Step(2);
        // The test never assigns a target here; the camera takes the player's car from the
        // director.
        Assert.Same(player.Transform, follow.FollowTransform);
        var difference = follow.Difference;

        race.Director.MiddlePointCamera = true;
        // The copies start around (2, 0.3, 0), so the camera has about 102 units to cover in x.
        // Four seconds give the glide time to settle within half a unit.
        race.Runner.RunSeconds(4f);
        var centre = (tail.Transform.position + middle.Transform.position + head.Transform.position) / 3f;
        Assert.True(Vector3.Distance(rig.transform.position, centre + difference) < 0.5f, $"the camera sits behind the copies' centre ({rig.transform.position} vs {centre + difference})");
        // The rig has to let go of its follow target, or it would pull the camera back to a single
        // car.
        Assert.Null(rig.follow);

        // With two of three copies gone only the head is left, which ends the averaging.
        tail.Root.SetActive(false);
        middle.Root.SetActive(false);
        race.Runner.Step(2);

        // The last copy gives its place to the player's car, which the rig films again.
        Assert.False(race.Director.MiddlePointCamera);
        Assert.False(head.Root.activeSelf);
        // The player's car has come from x = -100 to the head's place, compared to one decimal.
        Assert.Equal(head.Transform.position.X, player.Transform.position.X, 1);
        Assert.Same(player.Transform, rig.follow);
        Assert.Same(player.Transform, rig.lookAt);
        Assert.Equal(difference, follow.Difference);
    }
}
