/*
 * Checks how a CameraBrain poses its camera from the VirtualCamera rigs in the scene: following,
 * damping, choice by priority, blending and added layers. The constructor builds a target, a
 * camera and its brain anew for each test; the test then adds rigs through Rig, changes the target
 * or a rig, and steps the Runner. Changes show in the camera's transform only after a step, so
 * each expectation follows one. With the target unmoved at the origin, a rig from Rig rests at (0,
 * 3, -7), the figure many expectations start from.
 */
namespace SmashHeat.Engine.Tests.Rendering;

public sealed class VirtualCameraTests : RenderingTest
{
    private readonly Transform _target;
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public VirtualCameraTests()
    {
        _target = new GameObject("Car").transform;
        _camera = MakeCamera(Vector3.Zero, Quaternion.Identity, "Main Camera");
        _brain = _camera.gameObject.AddComponent<CameraBrain>();
    }

    [Fact]
    public void Without_damping_the_camera_sits_at_the_offset_behind_the_target_and_looks_at_it()
    {
        _target.SetPositionAndRotation(new Vector3(5f, 0f, 20f), Quaternion.Euler(0f, 90f, 0f));
        var rig = Rig("Follow", positionDamping: Vector3.Zero, rotationDamping: 0f);
        // This raises only the point looked at, to (5, 1, 20); the camera's own place still comes
        // from the follow offset.
        rig.trackedObjectOffset = new Vector3(0f, 1f, 0f);

        Runner.Step();

        // Heading +x: "behind" is -x, and the offset turns with the heading.
        AssertNear(new Vector3(-2f, 3f, 20f), _camera.transform.position);
        AssertNear(Vector3.Normalize(new Vector3(5f, 1f, 20f) - _camera.transform.position), _camera.transform.forward);
        Assert.Same(rig, _brain.activeVirtualCamera);
        Assert.Equal(rig.fieldOfView, _camera.fieldOfView);
    }

    [Fact]
    public void Damped_follow_covers_99_percent_of_a_jump_in_the_damping_time_and_then_settles()
    {
        var rig = Rig("Follow", positionDamping: new Vector3(0.5f), rotationDamping: 0.3f);
        // The first step puts the camera at its resting place despite the damping, as the check of
        // start below confirms, so the jump begins from a known pose.
        Runner.Step();
        var start = _camera.transform.position;

        _target.position = new Vector3(0f, 0f, 10f);
        Runner.RunSeconds(0.5f);
        var gap = Vector3.Distance(_camera.transform.position, new Vector3(0f, 3f, 3f));
        // The resting place moved by 10, so after one damping time about 0.1 should remain, a
        // ratio of 0.01. The range allows for whole frames.
        Assert.InRange(gap / 10f, 0.005f, 0.02f);

        Runner.RunSeconds(2f);
        AssertNear(new Vector3(0f, 3f, 3f), _camera.transform.position, 1e-3f);
        AssertNear(new Vector3(0f, 3f, -7f), start);
        AssertNear(Vector3.Normalize(-rig.followOffset), _camera.transform.forward, 1e-3f);
    }

    [Fact]
    public void Following_a_steady_target_the_lag_stays_bounded()
    {
        Rig("Follow", positionDamping: new Vector3(0.4f), rotationDamping: 0f);
        var lags = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            // This is 30 units per second at 60 frames per second, so 0.5 per step.
            _target.position += new Vector3(0f, 0f, 30f / 60f);
            Runner.Step();
            // The undamped camera would stand 7 behind the target, so this is the distance lost to
            // damping alone.
            lags.Add(_target.position.Z - 7f - _camera.transform.position.Z);
        }

        Assert.True(lags[^1] > 0f, "a damped camera trails a moving target");
        // The two samples lie 59 steps apart; equal values mean that the lag has settled and no
        // longer grows.
        Assert.Equal(lags[^60], lags[^1], 3);
    }

    [Fact]
    public void World_up_binding_ignores_a_rolling_target()
    {
        var rig = Rig("Follow", positionDamping: Vector3.Zero, rotationDamping: 0f);
        // Without a look-at target, aiming cannot be what keeps the camera upright, so the check
        // of its up axis tests the binding itself.
        rig.lookAt = null;
        _target.rotation = Quaternion.Euler(0f, 0f, 120f);

        Runner.Step();

        // An offset that rolled with the target would put the camera at y = 3 * cos 120° = -1.5
        // instead of 3.
        AssertNear(new Vector3(0f, 3f, -7f), _camera.transform.position);
        AssertNear(Vector3.UnitY, _camera.transform.up);
    }

    [Fact]
    public void A_rig_with_higher_priority_takes_over_with_a_blend_and_hands_back_when_lowered()
    {
        var follow = Rig("Follow", positionDamping: Vector3.Zero, rotationDamping: 0f);
        var boost = Rig("Boost", positionDamping: Vector3.Zero, rotationDamping: 0f, priority: 5);
        boost.followOffset = new Vector3(0f, 1f, -4f);
        boost.fieldOfView = 80f;
        _brain.defaultBlendTime = 0.5f;
        var changes = new List<string>();
        // The first activation has no previous rig, so it is recorded as "none>Follow".
        _brain.activeCameraChanged += (from, to) => changes.Add($"{from?.name ?? "none"}>{to?.name}");
        Runner.Step();
        Assert.Same(follow, _brain.activeVirtualCamera);

        boost.priority = 20;
        Runner.Step();
        Assert.Same(boost, _brain.activeVirtualCamera);
        Assert.True(_brain.isBlending);
        var mid = _camera.transform.position;
        // One step is 1/60 s of a 0.5 s blend, so the camera must have left -7 without having
        // reached -4. The two checks after this exclude the ends, which the range includes.
        Assert.InRange(mid.Z, -7f, -4f);
        Assert.NotEqual(-7f, mid.Z);
        Assert.NotEqual(-4f, mid.Z);

        Runner.RunSeconds(0.6f);
        Assert.False(_brain.isBlending);
        AssertNear(new Vector3(0f, 1f, -4f), _camera.transform.position);
        Assert.Equal(80f, _camera.fieldOfView, 3);

        boost.priority = 0;
        // With no blend time the hand-back is a cut, so a single step must show the other rig's
        // full pose; the 0.5 s default would leave the camera in between.
        boost.blendInTime = 0f;
        follow.blendInTime = 0f;
        Runner.Step();
        Assert.Same(follow, _brain.activeVirtualCamera);
        AssertNear(new Vector3(0f, 3f, -7f), _camera.transform.position);
        // One entry per switch: neither the running blend nor its end raises the event again.
        Assert.Equal(new[] { "none>Follow", "Follow>Boost", "Boost>Follow" }, changes);
    }

    [Fact]
    public void Among_equal_priorities_the_rig_enabled_last_wins_and_disabling_it_hands_back()
    {
        var first = Rig("First", positionDamping: Vector3.Zero, rotationDamping: 0f);
        var second = Rig("Second", positionDamping: Vector3.Zero, rotationDamping: 0f);
        Runner.Step();
        Assert.Same(second, _brain.activeVirtualCamera);

        // The priorities stay equal; only the order among them changes.
        first.MoveToTopOfPrioritySubqueue();
        Runner.Step();
        Assert.Same(first, _brain.activeVirtualCamera);

        first.gameObject.SetActive(false);
        Runner.Step();
        Assert.Same(second, _brain.activeVirtualCamera);
    }

    [Fact]
    public void Offset_layers_add_their_pose_by_weight()
    {
        var rig = Rig("Follow", positionDamping: Vector3.Zero, rotationDamping: 0f);
        rig.lookAt = null;
        var shake = rig.AddLayer("Shake");
        shake.position = new Vector3(0f, 0f, 2f);
        shake.fieldOfView = 20f;
        var animated = new GameObject("Camera move").transform;
        animated.localPosition = new Vector3(1f, 0f, 0f);
        animated.localRotation = Quaternion.Euler(0f, 40f, 0f);
        var move = rig.AddLayer("Move");
        move.source = animated;
        var weight = 0f;
        // The driver is read again at each step, so assigning the local variable is enough to
        // change the layer's weight.
        move.weightDriver = () => weight;

        shake.weight = 0.5f;
        Runner.Step();
        // Half of the shake's 2 moves the camera from -7 to -6, and half of its 20 degrees widens
        // the view from 60 to 70. The other layer still has weight 0.
        AssertNear(new Vector3(0f, 3f, -6f), _camera.transform.position);
        Assert.Equal(70f, _camera.fieldOfView, 3);

        shake.weight = 0f;
        weight = 0.5f;
        Runner.Step();
        AssertNear(new Vector3(0.5f, 3f, -7f), _camera.transform.position);
        // Half of the 40 degree turn. Rotation is scaled by the weight like position, where x
        // becomes 0.5.
        Assert.Equal(20f, Quaternion.Angle(Quaternion.Identity, _camera.transform.rotation), 2);
        // Asking for a name already in use returns the existing layer and adds no second one.
        Assert.Same(shake, rig.AddLayer("Shake"));
        Assert.True(rig.RemoveLayer("Shake"));
        Assert.Null(rig.GetLayer("Shake"));
    }

    [Fact]
    public void An_animator_layer_weight_blends_the_animated_camera_move_in()
    {
        var rig = Rig("Follow", positionDamping: Vector3.Zero, rotationDamping: 0f);
        rig.lookAt = null;
        var controller = new AnimatorController();
        controller.AddLayer("Base", 1f);
        controller.AddLayer("Crash cam");
        var animator = new GameObject("Director").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var moved = new GameObject("Crash cam pose").transform;
        moved.localPosition = new Vector3(0f, 2f, 0f);
        rig.AddLayer("Crash").BindAnimator(animator, "Crash cam", moved);

        Runner.Step();
        // The animator layer was added without a weight and starts at 0, so the bound pose adds
        // nothing yet.
        AssertNear(new Vector3(0f, 3f, -7f), _camera.transform.position);

        // Index 1 is "Crash cam", the second layer added. A quarter of the pose's height of 2
        // lifts the camera from 3 to 3.5.
        animator.SetLayerWeight(1, 0.25f);
        Runner.Step();
        AssertNear(new Vector3(0f, 3.5f, -7f), _camera.transform.position);

        Object.Destroy(animator.gameObject);
        Runner.Step();
        Runner.Step();
        // A layer whose animator is gone must drop to weight 0 rather than hold its last 0.25.
        AssertNear(new Vector3(0f, 3f, -7f), _camera.transform.position);
    }

    [Fact]
    public void Snap_skips_damping_once_after_a_teleport()
    {
        var rig = Rig("Follow", positionDamping: new Vector3(1f), rotationDamping: 1f);
        Runner.Step();

        _target.position = new Vector3(0f, 0f, 500f);
        // The snap is asked for after the target has moved and takes effect in the next step. With
        // a damping time of 1 s, one ordinary step would cover only a small part of the 500 units.
        rig.SnapToTarget();
        Runner.Step();

        AssertNear(new Vector3(0f, 3f, 493f), _camera.transform.position);
    }

    /// <summary>
    /// Adding the component enables the rig, so among rigs of equal priority the order of these
    /// calls decides which one wins.
    /// </summary>
    private VirtualCamera Rig(string name, Vector3 positionDamping, float rotationDamping, int priority = 10)
    {
        var rig = new GameObject(name).AddComponent<VirtualCamera>();
        rig.follow = _target;
        rig.lookAt = _target;
        rig.followOffset = new Vector3(0f, 3f, -7f);
        rig.positionDamping = positionDamping;
        rig.rotationDamping = rotationDamping;
        rig.priority = priority;
        return rig;
    }
}
