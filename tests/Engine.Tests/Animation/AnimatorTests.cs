/*
 * Plays small clips on an Animator and checks the poses, events and state changes that result.
 * Most tests build a rig with Rig, whose "Box" child the clips move, then advance time with the
 * shared HeadlessRunner in steps of 0.25 s and read the box, the animator or an EventReceiver.
 * Expected values follow from two facts: the first step after a start shows time 0, so n steps
 * reach (n - 1) * 0.25 s, and Slide moves the box 10 units in one second. Other tests cover clip
 * and controller data, or call Evaluate directly to choose the time step themselves.
 */
using System.Text.Json;

namespace SmashHeat.Engine.Tests.Animation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests change
/// static engine state such as Time.timeScale and the log sinks, so running beside another class
/// that does the same would mix up their results.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests
{
    /// <summary>
    /// A quarter second is exact in binary, so summed steps land precisely on 0.5 and 1.0. The
    /// tests of events and clip ends need this, because they expect a change on the very step that
    /// reaches such a time.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly HeadlessRunner _runner = new(Frame);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before each of them.
    /// Field initialisers run before the constructor body, so the runner already exists when the
    /// static state is cleared.
    /// </summary>
    public AnimatorTests() => StaticState.ResetAll();

    /// <summary>
    /// Three steps reach 0.5 s, halfway between the keys, so X is 5. Five steps reach 1 s, where
    /// the clip ends: X is 10 and IsPlaying turns false, though the state name stays.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)] // the first evaluation after the start shows the start pose
    [InlineData(2, 2.5f)]
    [InlineData(3, 5f)]
    [InlineData(5, 10f)]
    [InlineData(9, 10f)] // a clip played once holds its last pose
    public void Once_clip_moves_child_by_keyframes(int frames, float expectedX)
    {
        var (animator, box) = Rig(Slide("Slide", loop: false));

        _runner.Step(frames);

        Assert.Equal(expectedX, box.localPosition.X, 3);
        Assert.Equal("Slide", animator.GetCurrentStateName());
        Assert.Equal(frames < 5, animator.IsPlaying());
    }

    /// <summary>
    /// The time wraps at the clip's length of 1 s. Five steps reach exactly 1 s, which already
    /// counts as the start of the next loop (X is 0, not 10), and ten steps reach 2.25 s, which
    /// plays as 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(4, 7.5f)]
    [InlineData(5, 0f)]
    [InlineData(7, 5f)]
    [InlineData(10, 2.5f)]
    public void Looping_clip_wraps_to_the_start(int frames, float expectedX)
    {
        var (animator, box) = Rig(Slide("Loop", loop: true));

        _runner.Step(frames);

        Assert.Equal(expectedX, box.localPosition.X, 3);
        Assert.True(animator.IsPlaying());
    }

    [Fact]
    public void Animator_speed_and_scaled_time_drive_playback()
    {
        var (animator, box) = Rig(Slide("Slide", loop: false));
        animator.speed = 2f;
        // The first step only shows the start, so two steps advance 0.25 s * speed 2 = 0.5 s.
        _runner.Step(2);
        Assert.Equal(5f, box.localPosition.X, 3);

        // The step now adds 0.25 * 0.5 * 2 = 0.25 s, which takes the clip from 0.5 to 0.75 s.
        Time.timeScale = 0.5f;
        _runner.Step(1);
        Assert.Equal(7.5f, box.localPosition.X, 3);

        // Unscaled time leaves timeScale out, but speed still counts: 0.25 * 2 = 0.5 s goes past
        // the end, and the clip holds its last pose at X = 10.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _runner.Step(1);
        Assert.Equal(10f, box.localPosition.X, 3);
    }

    /// <summary>
    /// Layer 1 mixes its pose over the base by weight: at 0.25, X is 0 + 0.25 * 10 = 2.5 and the
    /// yaw is 0.25 * 90 = 22.5 degrees. Both clips hold a single key at time 0, so the number of
    /// steps does not affect the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 22.5f)]
    [InlineData(0.5f, 5f, 45f)]
    [InlineData(1f, 10f, 90f)]
    public void Higher_layer_blends_over_the_base_by_its_weight(float weight, float expectedX, float expectedYaw)
    {
        var baseClip = new AnimationClip("Rest").AddPositionKey("Box", 0f, Vector3.Zero).AddRotationKey("Box", 0f, Vector3.Zero);
        var moveClip = new AnimationClip("Move").AddPositionKey("Box", 0f, new Vector3(10f, 0f, 0f)).AddRotationKey("Box", 0f, new Vector3(0f, 90f, 0f));
        var (animator, box) = Rig(baseClip);
        animator.AddLayer("Crash");
        animator.AddState("CrashMove", moveClip, layer: 1);
        animator.SetLayerWeight(1, weight);
        animator.SetLayerWeight(0, 0f); // the base layer applies in full whatever its stored weight

        _runner.Step(2);

        Assert.Equal(expectedX, box.localPosition.X, 3);
        Assert.Equal(expectedYaw, box.localRotation.eulerAngles.Y, 1);
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(0f, animator.GetLayerWeight(0));
    }

    /// <summary>
    /// The idle clip only scales the box, so its position is driven by layer 1 alone. What the
    /// layer blends against is then the rest value taken at bind time, not a value from the base
    /// clip.
    /// </summary>
    [Fact]
    public void Property_driven_only_by_a_layer_returns_to_its_rest_value_when_the_layer_fades_out()
    {
        var move = new AnimationClip("Move").AddPositionKey("Box", 0f, new Vector3(0f, 4f, 0f));
        var (animator, box) = Rig(new AnimationClip("Idle").AddScaleKey("Box", 0f, Vector3.One));
        box.localPosition = new Vector3(1f, 1f, 1f);
        // Without this call the rest position would still be the one from before the line above,
        // and the blends below would start from the wrong value.
        animator.Rebind(); // takes the new rest pose
        animator.AddLayer("Move");
        animator.AddState("Move", move, layer: 1);
        animator.SetLayerWeight(1, 0.5f);
        _runner.Step(2);
        // Half of the rest (1, 1, 1) plus half of the clip's (0, 4, 0) gives (0.5, 2.5, 0.5).
        Assert.Equal(new Vector3(0.5f, 2.5f, 0.5f), box.localPosition);

        // At weight 0 the layer no longer contributes, so the next step has to write the rest
        // value back. Otherwise the box would stay at the last blended position.
        animator.SetLayerWeight(1, 0f);
        _runner.Step(1);
        Assert.Equal(new Vector3(1f, 1f, 1f), box.localPosition);

        // Untouched since: code may move it freely.
        box.localPosition = new Vector3(3f, 3f, 3f);
        _runner.Step(2);
        Assert.Equal(new Vector3(3f, 3f, 3f), box.localPosition);
    }

    /// <summary>
    /// An event fires on the step whose time reaches or passes it. For an event at 0.5 s, two steps
    /// reach 0.25 s and give no call, while three steps reach 0.5 s exactly and give one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 0)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(0.5f, 6, 1)] // once: never again after it passed
    [InlineData(0f, 1, 1)] // an event at the start fires on the first evaluation
    [InlineData(1f, 5, 1)] // an event at the very end fires when the end is reached
    [InlineData(1f, 4, 0)]
    public void Event_fires_once_when_playback_passes_its_time(float eventTime, int frames, int expectedCalls)
    {
        var clip = Slide("Boost", loop: false).AddEvent(eventTime, "SpawnBoost");
        var (animator, _) = Rig(clip);
        var receiver = animator.gameObject.AddComponent<EventReceiver>();

        _runner.Step(frames);

        Assert.Equal(expectedCalls, receiver.Calls);
    }

    /// <summary>
    /// Reaching 1 s also begins the next loop, so an event at 0 has fired twice after five steps.
    /// An event at 0.5 s fires at 0.5, 1.5 and 2.5 s, which are steps 3, 7 and 11.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 1)]
    [InlineData(0f, 5, 2)] // fires again as each loop begins
    [InlineData(0.5f, 2, 0)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(0.5f, 7, 2)]
    [InlineData(0.5f, 11, 3)]
    public void Looping_clip_fires_its_event_once_per_loop(float eventTime, int frames, int expectedCalls)
    {
        var clip = Slide("Loop", loop: true).AddEvent(eventTime, "SpawnBoost");
        var (animator, _) = Rig(clip);
        var receiver = animator.gameObject.AddComponent<EventReceiver>();

        _runner.Step(frames);

        Assert.Equal(expectedCalls, receiver.Calls);
    }

    [Fact]
    public void A_long_frame_over_several_loops_fires_each_loop()
    {
        var clip = Slide("Loop", loop: true).AddEvent(0.5f, "SpawnBoost");
        var (animator, _) = Rig(clip);
        var receiver = animator.gameObject.AddComponent<EventReceiver>();
        // Uses up the first evaluation, which shows the start, so that the next call covers the
        // whole span from 0 to 3.2 s.
        animator.Evaluate(0f);

        // This span passes 0.5, 1.5 and 2.5 s but not 3.5 s, hence three calls from a single
        // evaluation.
        animator.Evaluate(3.2f);

        Assert.Equal(3, receiver.Calls);
    }

    /// <summary>
    /// The three events share one time, and the second step, from 0 to 0.25 s, passes them
    /// together. Two call receiver methods by name with a float and a string argument; the third
    /// runs a delegate, which gets the animator that plays the clip.
    /// </summary>
    [Fact]
    public void Events_pass_parameters_and_reach_delegates()
    {
        Animator? seen = null;
        var clip = new AnimationClip("Slow")
            .AddEvent(0.1f, "StartSlowMotion", 0.2f)
            .AddEvent(0.1f, "Named", "fast")
            .AddEvent(0.1f, a => seen = a);
        // The clip has events but no keys, so its length is set by hand.
        clip.length = 1f;
        var (animator, _) = Rig(clip);
        var receiver = animator.gameObject.AddComponent<EventReceiver>();

        _runner.Step(2);

        Assert.Equal(0.2f, receiver.LastFloat);
        Assert.Equal("fast", receiver.LastString);
        Assert.Same(animator, seen);
    }

    /// <summary>
    /// The event time is passed in both halves of the test, so only the layer's weight decides
    /// whether the call happens. Even a weight of 0.1 is enough.
    /// </summary>
    [Fact]
    public void Event_on_a_layer_of_zero_weight_does_not_fire()
    {
        var (animator, _) = Rig(new AnimationClip("Idle") { length = 1f });
        var receiver = animator.gameObject.AddComponent<EventReceiver>();
        animator.AddLayer("Boost");
        animator.AddState("Boost", new AnimationClip("BoostClip") { length = 1f }.AddEvent(0.5f, "SpawnBoost"), layer: 1);

        // Four steps reach 0.75 s, beyond the event at 0.5 s, while the new layer still has the
        // weight of 0 it was added with.
        _runner.Step(4);
        Assert.Equal(0, receiver.Calls);

        animator.SetLayerWeight(1, 0.1f);
        // Restarts the state from 0, as its time has already gone past the event.
        animator.Play("Boost", 1, 0f);
        _runner.Step(4);
        Assert.Equal(1, receiver.Calls);
    }

    /// <summary>
    /// Both events lie at 0.2 s and the second step reaches 0.25 s. The first one restarts the
    /// state, which must drop the rest of that step's events, so SpawnBoost is not called and the
    /// state's time is back at 0.
    /// </summary>
    [Fact]
    public void Event_that_restarts_its_own_state_does_not_fire_the_rest_of_the_old_window_and_replays()
    {
        var clip = new AnimationClip("Pulse") { length = 1f };
        clip.AddEvent(0.2f, a => a.Play("Pulse", 0, 0f));
        clip.AddEvent(0.2f, "SpawnBoost");
        var (animator, _) = Rig(clip);
        var receiver = animator.gameObject.AddComponent<EventReceiver>();

        _runner.Step(2);

        Assert.Equal(0, receiver.Calls);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Play_carries_on_a_playing_state_and_restarts_when_asked_or_finished()
    {
        var (animator, box) = Rig(new AnimationClip("Idle") { length = 1f });
        animator.AddState("Slide", Slide("SlideClip", loop: false));
        animator.Play("Slide");
        // Play counts as a start, so the first of these steps shows time 0 and the third shows 0.5
        // s.
        _runner.Step(3);
        Assert.Equal(5f, box.localPosition.X, 3);

        animator.Play("Slide"); // already playing: carries on
        _runner.Step(1);
        Assert.Equal(7.5f, box.localPosition.X, 3);

        animator.Play("Slide", 0, 0f); // an explicit time restarts
        _runner.Step(1);
        Assert.Equal(0f, box.localPosition.X, 3);

        // The time argument is a fraction of the clip's length, and layer -1 searches for the
        // layer that has the state. The first step after it shows that time unchanged: 0.5 of 1 s
        // gives X = 5.
        animator.Play("Slide", -1, 0.5f);
        _runner.Step(1);
        Assert.Equal(5f, box.localPosition.X, 3);

        // Four more steps go from 0.5 to 1.5 s, past the end, so the state is finished and a plain
        // Play restarts it instead of carrying on.
        _runner.Step(4);
        Assert.False(animator.IsPlaying("Slide"));
        animator.Play("Slide"); // finished: starts again
        _runner.Step(2);
        Assert.Equal(2.5f, box.localPosition.X, 3);
        Assert.True(animator.IsPlaying("Slide"));
    }

    /// <summary>
    /// A wrong name must not throw or stop playback. It shows only as a warning that quotes the
    /// name, which the memory sink collects.
    /// </summary>
    [Fact]
    public void Play_of_an_unknown_state_warns_and_keeps_the_current_one()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var (animator, _) = Rig(Slide("Slide", loop: true));

        animator.Play("Nope");

        Assert.Equal("Slide", animator.GetCurrentStateName());
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("\"Nope\""));
    }

    /// <summary>
    /// Play is called without a layer here. The state exists only on layer 1, so that layer
    /// switches away from "Empty", its first state, while layer 0 keeps playing "Idle".
    /// </summary>
    [Fact]
    public void Play_with_layer_minus_one_finds_the_layer_that_has_the_state()
    {
        var (animator, _) = Rig(new AnimationClip("Idle") { length = 1f });
        animator.AddLayer("Start");
        // A state may have no clip. As the first state added to the layer, it is also the one the
        // layer starts in.
        animator.AddState("Empty", null, layer: 1);
        animator.AddState("PressStart", Slide("Press", loop: false), layer: 1);

        animator.Play("PressStart");

        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal("PressStart", animator.GetCurrentStateName(1));
        Assert.True(animator.HasState(1, "PressStart"));
        Assert.False(animator.HasState(0, "PressStart"));
    }

    /// <summary>
    /// Weight, time and position are all moved away from their starting values first, so each
    /// assertion after Rebind proves a real reset. The weight goes back to the layer's default of
    /// 0, not to the 1 set later.
    /// </summary>
    [Fact]
    public void Rebind_restores_the_rest_pose_weights_and_default_states()
    {
        var (animator, box) = Rig(new AnimationClip("Default").AddScaleKey("Box", 0f, Vector3.One));
        animator.AddLayer("Crash", defaultWeight: 0f);
        animator.AddState("Crash", Slide("CrashClip", loop: false), layer: 1);
        animator.SetLayerWeight(1, 1f);
        animator.Play("Crash");
        _runner.Step(4);
        Assert.Equal(7.5f, box.localPosition.X, 3);

        animator.Rebind();

        Assert.Equal(Vector3.Zero, box.localPosition);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal("Default", animator.GetCurrentStateName(0));
        Assert.Equal("Crash", animator.GetCurrentStateName(1));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(1).normalizedTime);
    }

    /// <summary>
    /// The clip loops, so it would move on if it still played. Three steps leave the box at X = 5,
    /// and three more after Stop must not change that; no state is current any more.
    /// </summary>
    [Fact]
    public void Stop_ends_every_layer_and_leaves_the_pose()
    {
        var (animator, box) = Rig(Slide("Slide", loop: true));
        _runner.Step(3);

        animator.Stop();
        _runner.Step(3);

        Assert.Equal(5f, box.localPosition.X, 3);
        Assert.Null(animator.GetCurrentStateName());
        Assert.False(animator.IsPlaying());
    }

    [Fact]
    public void Colour_alpha_active_and_float_tracks_reach_their_targets()
    {
        // Paths are relative to the animator's object, so the empty path of the float track means
        // the root itself, where the TimeKeeper sits.
        var clip = new AnimationClip("Fade")
            .AddAlphaKey("Label", 0f, 1f).AddAlphaKey("Label", 1f, 0f)
            .AddColorKey("Panel", 0f, Color.black).AddColorKey("Panel", 1f, Color.white)
            .AddActiveKey("Flag", 0f, true).AddActiveKey("Flag", 0.5f, false)
            .AddFloatKey("", "timeScale", 0f, 1f).AddFloatKey("", "timeScale", 1f, 0.2f);
        var root = new GameObject("Hud");
        var label = Child(root, "Label").AddComponent<Tinted>();
        label.animatedColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var panel = Child(root, "Panel").AddComponent<Tinted>();
        var flag = Child(root, "Flag");
        var clock = root.AddComponent<TimeKeeper>();
        var animator = root.AddComponent<Animator>();
        animator.AddState("Fade", clip);

        // Three steps reach 0.5 s: alpha and the panel's red are halfway at 0.5, the flag has just
        // switched off, and the float is 1 - 0.5 * 0.8 = 0.6.
        _runner.Step(3);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), label.animatedColor); // alpha alone leaves the tint
        Assert.Equal(0.5f, panel.animatedColor.r, 3);
        Assert.Equal(1f, panel.animatedColor.a, 3);
        Assert.False(flag.activeSelf);
        Assert.Equal(0.6f, clock.timeScale, 3);
    }

    /// <summary>
    /// Compares the tracks by their values at a few times rather than key by key. The last time,
    /// 0.8 s, lies beyond the active key at 0.75 s.
    /// </summary>
    [Fact]
    public void Clip_data_survives_json_and_plays_the_same()
    {
        var original = Slide("Slide", loop: true).AddEvent(0.5f, "SpawnBoost", 3).AddActiveKey("Box", 0.75f, false);
        var json = JsonSerializer.Serialize(original.ToData());

        var copy = AnimationClip.FromData(JsonSerializer.Deserialize<AnimationClipData>(json)!);

        Assert.True(copy.loop);
        Assert.Equal(original.length, copy.length);
        Assert.Equal(3, copy.events[0].intParameter);
        foreach (var t in new[] { 0f, 0.3f, 0.8f })
        {
            for (var k = 0; k < original.tracks.Count; k++)
            {
                Assert.Equal(original.tracks[k].Evaluate(t), copy.tracks[k].Evaluate(t));
            }
        }
    }

    /// <summary>
    /// Covers an unknown property, a known property with an unknown interpolation, and a number
    /// given as text. The last matters because Enum.Parse accepts numeric text even when no member
    /// has that value.
    /// </summary>
    [Theory]
    [InlineData("Wobble", null)]
    [InlineData("Position", "Bouncy")]
    [InlineData("99", null)]
    public void Clip_data_with_unknown_names_is_rejected(string property, string? interpolation)
    {
        var data = new AnimationClipData
        {
            Tracks = { new AnimationTrackData { Property = property, Interpolation = interpolation } },
        };

        Assert.Throws<FormatException>(() => AnimationClip.FromData(data));
    }

    /// <summary>
    /// "Hold" is the second state of its layer, so finding it current proves that DefaultState wins
    /// over the order of the list. No step is needed: weights and current states are in place as
    /// soon as the controller is assigned.
    /// </summary>
    [Fact]
    public void Controller_data_builds_layers_states_and_default_states()
    {
        var data = new AnimatorControllerData
        {
            Layers =
            {
                new AnimatorLayerData { Name = "Base", States = { new AnimatorStateData { Name = "Default" } } },
                new AnimatorLayerData
                {
                    Name = "Start",
                    Weight = 0.5f,
                    DefaultState = "Hold",
                    States = { new AnimatorStateData { Name = "Move", Clip = Slide("M", false).ToData() }, new AnimatorStateData { Name = "Hold" } },
                },
            },
        };
        var go = new GameObject("Cam");
        Child(go, "Box");
        var animator = go.AddComponent<Animator>();

        animator.runtimeAnimatorController = AnimatorController.FromData(data);

        Assert.Equal(2, animator.layerCount);
        Assert.Equal("Start", animator.GetLayerName(1));
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Assert.Equal("Hold", animator.GetCurrentStateName(1));
    }

    /// <summary>
    /// The controller is shared, but the playing time belongs to each animator. The original goes
    /// on from 0.5 to 1 s and ends at X = 10, while the copy starts at 0 and two steps take it to
    /// 0.25 s, X = 2.5.
    /// </summary>
    [Fact]
    public void Copies_share_the_controller_and_play_on_their_own()
    {
        var (animator, _) = Rig(Slide("Slide", loop: false));
        _runner.Step(3);

        var copy = Object.Instantiate(animator.gameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        _runner.Step(2);

        Assert.Same(animator.runtimeAnimatorController, copyAnimator.runtimeAnimatorController);
        Assert.Equal(10f, animator.transform.Find("Box")!.localPosition.X, 3);
        Assert.Equal(2.5f, copy.transform.Find("Box")!.localPosition.X, 3);
    }

    /// <summary>
    /// While inactive the box keeps its pose. After enabling, two steps give X = 2.5, as from a
    /// fresh start; carrying on from 0.5 s would have given 10.
    /// </summary>
    [Fact]
    public void Re_enabling_starts_the_default_state_again()
    {
        var (animator, box) = Rig(Slide("Slide", loop: false));
        _runner.Step(3);

        animator.gameObject.SetActive(false);
        _runner.Step(2);
        Assert.Equal(5f, box.localPosition.X, 3);
        animator.gameObject.SetActive(true);
        _runner.Step(2);

        Assert.Equal(2.5f, box.localPosition.X, 3);
    }

    /// <summary>
    /// A track whose path finds no child is skipped with a warning that quotes the path, and the
    /// clip's other tracks still move the box.
    /// </summary>
    [Fact]
    public void Missing_path_is_reported_and_the_rest_still_plays()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var clip = Slide("Slide", loop: false).AddPositionKey("Nowhere", 0f, Vector3.One);
        var (_, box) = Rig(clip);

        _runner.Step(3);

        Assert.Equal(5f, box.localPosition.X, 3);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("\"Nowhere\""));
    }

    /// <summary>
    /// Two keys one second apart give a clip of length 1 s, in which X is ten times the time in
    /// seconds. The expected positions throughout the tests rest on these numbers.
    /// </summary>
    private static AnimationClip Slide(string name, bool loop) =>
        new AnimationClip(name) { loop = loop }
            .AddPositionKey("Box", 0f, Vector3.Zero)
            .AddPositionKey("Box", 1f, new Vector3(10f, 0f, 0f));

    /// <summary>
    /// The clip becomes the first state of layer 0, named after the clip, and so the one that plays
    /// without a call to Play. An AnimationClip for this rig must use the path "Box".
    /// </summary>
    private static (Animator Animator, Transform Box) Rig(AnimationClip defaultClip)
    {
        var root = new GameObject("Rig");
        var box = Child(root, "Box");
        var animator = root.AddComponent<Animator>();
        animator.AddState(defaultClip.name, defaultClip);
        return (animator, box.transform);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Counts or stores what clip events deliver. The events find these private methods by their
    /// names, so renaming one breaks the tests without a compile error.
    /// </summary>
    private sealed class EventReceiver : Behaviour
    {
        public int Calls { get; private set; }

        public float LastFloat { get; private set; }

        public string? LastString { get; private set; }

        private void SpawnBoost() => Calls++;

        private void StartSlowMotion(float scale) => LastFloat = scale;

        private void Named(string value) => LastString = value;
    }

    /// <summary>
    /// Stands for a component with a colour; colour and alpha tracks reach it through
    /// IAnimatedColor.
    /// </summary>
    private sealed class Tinted : Behaviour, IAnimatedColor
    {
        public Color animatedColor { get; set; } = Color.white;
    }

    /// <summary>
    /// Target of a float track. Its timeScale is a plain field of its own and has no effect on
    /// Time.timeScale.
    /// </summary>
    private sealed class TimeKeeper : Behaviour, IAnimatedFloat
    {
        public float timeScale = 1f;

        public bool TryGetAnimatedFloat(string property, out float value)
        {
            value = timeScale;
            // The result says whether the component knows the property, so a track of another name
            // is not taken by it.
            return property == "timeScale";
        }

        public void SetAnimatedFloat(string property, float value) => timeScale = value;
    }
}
