/*
 * Runs particle systems frame by frame on a headless runner and checks emission, lifetime,
 * playback state, motion and appearance. The helper System builds an emitter whose lifetime and
 * duration outlast the runs here, so particle counts equal what was emitted unless a test shortens
 * them. Tests adjust that emitter, then either step the runner or call Emit, and read the live
 * particles back. The constructor resets the engine's static state, including the time scale and
 * the list of live systems, before each test.
 */
namespace SmashHeat.Engine.Tests.Effects;

[Collection("Engine")]
public sealed class ParticleSystemTests
{
    /// <summary>
    /// A power of two is exact in binary floating point, so frame times add up without error: 32
    /// frames make precisely 0.5 s, which lets some checks compare without a tolerance.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly HeadlessRunner _runner = new(Frame);

    public ParticleSystemTests() => StaticState.ResetAll();

    /// <summary>
    /// The count is rate times frames over 64: 37 per second for 128 frames gives 74, with no
    /// particle lost to rounding.
    /// </summary>
    [Theory]
    [InlineData(10f, 64, 10)]
    [InlineData(10f, 32, 5)]
    [InlineData(100f, 64, 100)]
    [InlineData(37f, 128, 74)]
    [InlineData(0f, 64, 0)]
    public void Emission_rate_gives_that_many_particles_per_second(float rate, int frames, int expected)
    {
        var ps = System(rate);

        _runner.Step(frames);

        Assert.Equal(expected, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var ps = System(10f);
        ps.startLifetime = 0.5f;

        _runner.Step(64 * 3);

        // Ten per second living half a second leaves about five alive; one either way allows for
        // births and deaths on the boundary frame.
        Assert.InRange(ps.particleCount, 4, 6);
        foreach (var p in ps.particles)
        {
            Assert.True(p.age < 0.5f);
        }
    }

    /// <summary>
    /// One cycle is 64 frames, so frame 65 falls in the second cycle, where only the looping system
    /// adds another 30.
    /// </summary>
    [Theory]
    [InlineData(true, 65, 60)] // a looping system bursts again each cycle
    [InlineData(false, 65, 30)]
    public void Bursts_emit_once_per_cycle(bool loop, int frames, int expected)
    {
        var ps = System(0f);
        ps.loop = loop;
        ps.duration = 1f;
        ps.AddBurst(0f, 30);

        _runner.Step(1);
        Assert.Equal(30, ps.particleCount);
        _runner.Step(frames - 1);

        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_system_played_once_stops_playing_when_its_last_particle_dies()
    {
        var ps = System(0f);
        ps.loop = false;
        ps.duration = 0.5f;
        ps.startLifetime = 1f;
        ps.AddBurst(0.25f, 5);

        // After 40 frames, 0.625 s, the 0.5 s duration is over but the burst from 0.25 s lives
        // until about 1.25 s. The system therefore no longer emits yet still counts as playing.
        _runner.Step(40);
        Assert.Equal(5, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);

        _runner.Step(64);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Emit_adds_particles_at_once_up_to_the_maximum()
    {
        var ps = System(0f);
        ps.maxParticles = 50;

        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        ps.Emit(1000);

        // Only 30 of the 1000 fit under the limit; the surplus is dropped without an exception.
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_live_out_or_clears_them()
    {
        var ps = System(50f);
        _runner.Step(32);
        var alive = ps.particleCount;

        ps.Stop();
        Assert.False(ps.isPlaying);
        _runner.Step(10);
        // Stopping leaves existing particles alone, and with a 100 s lifetime none can expire
        // during these ten frames.
        Assert.Equal(alive, ps.particleCount);

        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Play_on_a_playing_system_carries_on_and_after_stop_starts_a_new_cycle()
    {
        var ps = System(10f);
        _runner.Step(32);

        ps.Play();
        // Playing again does not rewind: 32 frames have passed, so the time stays at 0.5 s. Only a
        // stop in between brings it back to 0.
        Assert.Equal(0.5f, ps.time);

        ps.Stop();
        ps.Play();
        Assert.Equal(0f, ps.time);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var parent = System(0f);
        parent.playOnAwake = false;
        // The parent was created on an active object and may already be playing, so it is stopped
        // to make the Play below a real start.
        parent.Stop();
        var child = new GameObject("Flames");
        child.transform.SetParent(parent.transform, false);
        var childPs = child.AddComponent<ParticleSystem>();
        childPs.playOnAwake = false;

        parent.Play();
        Assert.True(childPs.isPlaying);

        parent.Stop();
        Assert.False(childPs.isPlaying);

        parent.Play(withChildren: false);
        Assert.False(childPs.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_and_local_ones_follow_the_emitter(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = System(0f);
        ps.simulationSpace = space;
        ps.startSpeed = 0f;
        // Emitted with no speed before the emitter moves, so any change in X can come only from
        // following it. The position read back is in world terms in both modes.
        ps.Emit(3);

        ps.transform.position = new Vector3(10f, 0f, 0f);
        _runner.Step(1);

        foreach (var p in ps.particles)
        {
            Assert.Equal(expectedX, p.position.X, 4);
        }
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var ps = System(0f);
        ps.startSpeed = 0f;
        ps.gravityModifier = 2f;
        ps.Emit(1);

        _runner.Step(64);

        var p = ps.particles[0];
        Assert.Equal(-19.62f, p.velocity.Y, 2);
        // Exact motion would fall 9.81 m, half of 19.62 over one second. Stepping by frames lands
        // slightly above or below that depending on the order of updates, so the range allows for
        // both.
        Assert.InRange(p.position.Y, -10.2f, -9.6f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, -45f)]
    public void Particles_leave_in_a_cone_around_the_emitter_forward(float coneAngle, float yaw)
    {
        var ps = System(0f);
        ps.shapeAngle = coneAngle;
        ps.startSpeed = new MinMaxFloat(2f, 6f);
        ps.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var forward = ps.transform.forward;

        ps.Emit(200);

        foreach (var p in ps.particles)
        {
            var speed = p.velocity.Length();
            Assert.InRange(speed, 2f - 1e-4f, 6f + 1e-4f);
            // The cone angle is measured from the forward axis to the edge, so 30 allows 30
            // degrees to each side. The small margin covers rounding, notably when the angle is 0.
            Assert.InRange(Vector3.Angle(forward, p.velocity), 0f, coneAngle + 0.05f);
        }
    }

    [Fact]
    public void Particles_fade_and_change_size_over_their_life()
    {
        var ps = System(0f);
        ps.startLifetime = 1f;
        ps.startSize = 0.4f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(1f, 0.5f, 0f, 0.8f);
        ps.Emit(1);

        _runner.Step(32);

        var p = ps.particles[0];
        // At half its life the particle is halfway from size factor 1 to 3, so 0.4 doubles to 0.8.
        // Alpha runs towards zero and has halved from 0.8, while the green channel stays as it
        // was.
        Assert.Equal(0.8f, p.size, 4);
        Assert.Equal(0.4f, p.color.a, 4);
        Assert.Equal(0.5f, p.color.g);
    }

    [Fact]
    public void A_fast_emitter_leaves_a_trail_not_a_clump()
    {
        var ps = System(640f);
        ps.startSpeed = 0f;
        // This first frame gives the system a previous position at the origin to interpolate from;
        // its particles are cleared so that only the next frame's are counted.
        _runner.Step(1);
        ps.Clear();

        ps.transform.position = new Vector3(0f, 0f, -20f);
        _runner.Step(1);

        // 640 per second is 10 per frame. Spread over the 20 units moved, they lie 2 apart, from
        // about -2 to -20.
        Assert.Equal(10, ps.particleCount);
        var zs = new List<float>();
        foreach (var p in ps.particles)
        {
            zs.Add(p.position.Z);
        }

        Assert.Equal(10, zs.Distinct().Count());
        Assert.InRange(zs.Min(), -20.01f, -19.9f);
        Assert.InRange(zs.Max(), -2.01f, -1.9f);
    }

    [Fact]
    public void Deactivation_clears_and_reactivation_plays_on_awake_again()
    {
        var ps = System(20f);
        _runner.Step(32);
        Assert.Equal(1, ParticleSystem.liveSystemCount);

        // Clearing and leaving the live list happen within SetActive; no frame is stepped before
        // the checks.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ParticleSystem.liveSystemCount);

        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Same(ps, ParticleSystem.GetLiveSystem(0));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = System(0f);
        var b = System(0f);
        a.randomSeed = b.randomSeed = 77;
        // A wide cone makes directions vary, so matching velocities depend on the seed and not on
        // every particle flying straight ahead.
        a.shapeAngle = b.shapeAngle = 60f;

        a.Emit(5);
        b.Emit(5);

        Assert.Equal(a.particles.ToArray().Select(p => p.velocity), b.particles.ToArray().Select(p => p.velocity));
    }

    [Fact]
    public void Slow_motion_slows_particles_unless_they_run_on_real_time()
    {
        var slow = System(64f);
        var real = System(64f);
        real.useUnscaledTime = true;
        Time.timeScale = 0.25f;

        _runner.Step(64);

        // One real second is 0.25 scaled seconds, so 64 per second yields 16, while the system on
        // unscaled time emits all 64.
        Assert.Equal(16, slow.particleCount);
        Assert.Equal(64, real.particleCount);
    }

    /// <summary>
    /// Gives tests a system with only the rate chosen. The 100 s lifetime and duration keep deaths
    /// and cycle restarts out of the counts.
    /// </summary>
    private static ParticleSystem System(float rate)
    {
        var go = new GameObject("Exhaust");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRateOverTime = rate;
        ps.startLifetime = 100f;
        ps.duration = 100f;
        return ps;
    }
}
