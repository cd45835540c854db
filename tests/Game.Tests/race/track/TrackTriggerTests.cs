/*
 * Puts cars and obstacles into trigger volumes and checks what follows: braking for a taken lane,
 * coins, slow motion, checkpoints, near misses, perfect passes, crashes, and camera or object
 * switches. Each test opens its own RaceFixture, which supplies the director, the cars and the
 * runner. An overlap is noticed only when frames run, so a volume or car that is placed or moved
 * is followed by a few steps before the result is read. Where an effect belongs to the player
 * alone, a bot usually touches the same kind of volume first as a control.
 */
using SmashHeat.Game.Tests.Race.Vehicle;
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Track;

[Collection("Engine")]
public sealed class TrackTriggerTests
{
    /// <summary>
    /// The usual spot for the car under test. Volumes are placed relative to it, or to where the
    /// car has got to.
    /// </summary>
    private static readonly Vector3 CarSpot = new(0f, 0.3f, 0f);

    /// <summary>
    /// Lifts a volume to body height: CarSpot at y = 0.3 becomes y = 1.1, so a box 2 units high
    /// reaches from 0.1 to 2.1.
    /// </summary>
    private static Vector3 Above(Vector3 spot) => spot + new Vector3(0f, 0.8f, 0f);

    [Fact]
    public void A_free_space_zone_stays_taken_until_its_last_obstacle_has_left()
    {
        using var race = new RaceFixture();
        var free = new Material("Free");
        var locked = new Material("Locked");
        FreespaceChecker zone;
        using (BuildScope.Open())
        {
            // The box is 20 long around z = -100, so it covers -110 to -90, and the truck at -95
            // and the van at -105 are both inside.
            var go = RaceFixture.Box("Zone", new Vector3(0f, 1f, -100f), new Vector3(4f, 2f, 20f), trigger: true);
            // The renderer is there before the checker is added, because the checker swaps that
            // renderer's material.
            go.AddComponent<MeshRenderer>();
            zone = go.AddComponent<FreespaceChecker>();
            zone._freeMaterial = free;
            zone._lockMaterial = locked;
        }

        race.Runner.Step();
        var renderer = zone.GetComponent<MeshRenderer>()!;
        Assert.True(zone.IsFree);
        Assert.Same(free, renderer.sharedMaterial);

        var truck = RaceFixture.MovingObstacle("Truck", new Vector3(0f, 1f, -95f));
        var van = RaceFixture.MovingObstacle("Van", new Vector3(0f, 1f, -105f));
        // A kinematic body in the middle of the zone that is not built as a moving obstacle. The
        // count of 2 below shows that it isn't taken for one.
        var decoy = RaceFixture.Box("Sign", new Vector3(0f, 1f, -100f), new Vector3(1f, 1f, 1f), trigger: false);
        decoy.AddComponent<Rigidbody>().isKinematic = true;
        race.Runner.Step(2);
        Assert.False(zone.IsFree);
        Assert.Equal(2, zone.ObstaclesCount);
        Assert.Same(locked, renderer.sharedMaterial);

        truck.transform.position = new Vector3(0f, 1f, -300f);
        race.Runner.Step(2);
        // One obstacle has gone but the van remains, so the zone must go by its count and not by
        // the latest exit.
        Assert.False(zone.IsFree);
        Assert.Equal(1, zone.ObstaclesCount);
        Assert.Same(locked, renderer.sharedMaterial);

        // An obstacle that is removed leaves the zone too.
        van.SetActive(false);
        // The van never drives out, so the zone has to drop it when it is switched off and
        // destroyed. Otherwise the lane would stay locked for good.
        Object.Destroy(van);
        race.Runner.Step(2);
        Assert.True(zone.IsFree);
        Assert.Equal(0, zone.ObstaclesCount);
        Assert.Same(free, renderer.sharedMaterial);
    }

    [Fact]
    public void A_bot_brakes_for_the_zone_its_linker_hands_it_and_drives_on_once_the_lane_clears()
    {
        using var race = new RaceFixture();
        race.BuildCar("Player", player: true, new Vector3(-10f, 0.3f, 0f));
        var bot = race.BuildCar("Bot", player: false, CarSpot);
        FreespaceChecker zone;
        using (BuildScope.Open())
        {
            // This zone covers z from -70 to -50. The linker below it stands at -12, so a bot
            // starting at 0 and heading for -z learns of the zone well before reaching it.
            zone = RaceFixture.Box("Zone", new Vector3(0f, 1f, -60f), new Vector3(4f, 2f, 20f), trigger: true).AddComponent<FreespaceChecker>();
            RaceFixture.Box("Linker", new Vector3(0f, 1f, -12f), new Vector3(6f, 3f, 2f), trigger: true).AddComponent<CheckerLinker>().FreespaceChecker = zone;
        }

        var truck = RaceFixture.MovingObstacle("Truck", new Vector3(0f, 1f, -60f));
        // Gives the cars time to settle on the ground and the zone time to notice the truck before
        // the race begins.
        race.Runner.Step(30);
        RaceFixture.Race();
        race.Runner.Step(5);
        Assert.False(bot.Vehicle.Handbrake);
        // The lane is already taken, yet the bot drives on, since it knows no zone until it meets
        // the linker.
        Assert.Null(bot.Vehicle.Checker);

        Assert.True(race.RunUntil(() => bot.Vehicle.Checker is not null, 10f), "the linker hands over the zone");
        Assert.Same(zone, bot.Vehicle.Checker);
        // The bot acts on its new zone in the following frame, so one more step is needed before
        // the handbrake is checked.
        race.Runner.Step();
        Assert.True(bot.Vehicle.Handbrake);
        Assert.True(race.RunUntil(() => bot.Kmh < 1f, 5f), "the bot stops short of the taken lane");
        // The zone's near edge is at z = -50, so the bot stops with more than 10 units to spare.
        Assert.True(bot.Transform.position.Z > -40f);

        truck.transform.position = new Vector3(0f, 1f, -500f);
        race.Runner.Step(3);
        Assert.True(zone.IsFree);
        Assert.False(bot.Vehicle.Handbrake);

        // Past the zone the bot forgets it.
        Assert.True(race.RunUntil(() => bot.Transform.position.Z < -61f, 15f));
        // The wait ended at z = -61, one unit beyond the zone's centre and still short of its far
        // edge at -70. The bot lets go of the zone once it is past the centre.
        race.Runner.Step();
        Assert.Null(bot.Vehicle.Checker);
    }

    /// <summary>
    /// Builds a coin that spawns the given effect when touched. The tag decides whether it also
    /// pays, so a different tag gives the same spawner without the money.
    /// </summary>
    private static TriggerSpawn Coin(Vector3 position, Prefab effect, string tag = "Coin")
    {
        using (BuildScope.Open())
        {
            var go = RaceFixture.Box("Coin", position, new Vector3(2f, 2f, 2f), trigger: true, tag: tag);
            var spawn = go.AddComponent<TriggerSpawn>();
            spawn.TemplateForSpawn = effect;
            spawn._lifetime = 0.5f;
            spawn._destroyAfter = true;
            spawn._setScale = true;
            // Set so that the copied scale can be told from the default of 1: the spawned effect
            // must come out at 1.5 too.
            go.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            return spawn;
        }
    }

    /// <summary>
    /// A bot uses the coin up for 0, while the player earns 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void A_coin_sets_off_its_effect_and_disappears_for_any_car_but_pays_only_the_player(bool player, float money)
    {
        using var race = new RaceFixture();
        var effect = new Prefab("CoinBurst", () => new GameObject("CoinBurst"));
        var car = race.BuildCar(player ? "Player" : "Bot", player, CarSpot);
        race.Runner.Step(5);
        // Cleared after the settling frames, so that what is read later comes from the coin alone.
        race.Director.BonusMoney = 0f;
        // The request count is static and keeps growing, so the test compares the difference.
        var taps = Haptics.RequestCount;

        // The coin appears on top of a standing car, and that overlap counts as an entry.
        var coin = Coin(Above(CarSpot), effect);
        race.Runner.Step(2);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(money, race.Director.BonusMoney);
        Assert.Equal(player ? 1 : 0, Haptics.RequestCount - taps);
        var burst = GameObject.Find("CoinBurst");
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), burst!.transform.localScale);
        Assert.Equal(Above(CarSpot), burst.transform.position);
        // 0.6 seconds is past the effect's lifetime of 0.5. The money is read again afterwards to
        // show that nothing more was paid.
        race.Runner.RunSeconds(0.6f);
        Assert.True(burst.IsDestroyed);
        Assert.Equal(money, race.Director.BonusMoney);
    }

    [Fact]
    public void A_spawner_that_is_not_a_coin_pays_nothing_and_two_cars_on_one_coin_are_paid_once()
    {
        using var race = new RaceFixture();
        var effect = new Prefab("Spark", () => new GameObject("Spark"));
        race.BuildCar("Player", player: true, CarSpot);
        // The cars are 2.2 apart and the coin sits halfway at 1.1, so both touch it in the same
        // frame.
        race.BuildCar("Copy", player: true, CarSpot + new Vector3(2.2f, 0f, 0f));
        race.Runner.Step(5);
        race.Director.BonusMoney = 0f;

        Coin(Above(CarSpot) + new Vector3(1.1f, 0f, 0f), effect, tag: "Untagged");
        race.Runner.Step(2);
        // The untagged spawner still makes its spark, which is counted at the end, but it pays
        // nothing.
        Assert.Equal(0f, race.Director.BonusMoney);

        Coin(Above(CarSpot) + new Vector3(1.1f, 0f, 0f), effect);
        race.Runner.Step(2);
        Assert.Equal(5f, race.Director.BonusMoney);
        // One spark from each spawner, although two cars touched each of them. Both are still
        // alive, since only a few frames of their 0.5 seconds have passed.
        Assert.Equal(2, Object.FindObjectsOfType<Transform>().Count(t => t.name == "Spark"));
    }

    [Fact]
    public void Slow_motion_lasts_one_real_second_at_a_time_scale_of_0_2()
    {
        using var race = new RaceFixture();
        TimeTemporaryChanger changer;
        using (BuildScope.Open())
        {
            changer = new GameObject("TimeChanger").AddComponent<TimeTemporaryChanger>();
            changer.TimeScale = 0.2f;
            changer.FixedMagnitude = 0.002f;
            changer.TimeChangeDelay = 1f;
        }

        race.Runner.Step();
        changer.SetTimeChange();
        // The change applies within the call, before any frame.
        Assert.Equal(0.2f, Time.timeScale);
        Assert.Equal(0.002f, Time.fixedDeltaTime);

        var scaledStart = Time.time;
        // At 60 frames a second, 59 frames are about 0.98 real seconds and the effect still holds.
        // Two more bring it to about 1.02, past the delay of 1, so the delay runs on unscaled
        // time.
        race.Runner.Step(59);
        Assert.Equal(0.2f, Time.timeScale);
        race.Runner.Step(2);
        Assert.Equal(1f, Time.timeScale);
        // The physics step has to go back together with the time scale, or physics would keep
        // running at the finer step.
        Assert.Equal(0.01f, Time.fixedDeltaTime);

        // A real second passed, but only a fifth of one in the game.
        Assert.InRange(Time.time - scaledStart, 0.2f, 0.25f);
    }

    [Fact]
    public void The_players_car_entering_a_slow_motion_zone_slows_the_game_and_a_zone_removed_mid_effect_gives_the_time_back()
    {
        using var race = new RaceFixture();
        // The bot waits 8 units to the side, where the zone is first placed, to show that a bot
        // leaves the time scale alone.
        race.BuildCar("Bot", player: false, CarSpot + new Vector3(8f, 0f, 0f));
        var car = race.BuildCar("Player", player: true, CarSpot);
        race.Runner.Step(5);
        GameObject zone;
        using (BuildScope.Open())
        {
            zone = RaceFixture.Box("SlowZone", Above(CarSpot) + new Vector3(8f, 0f, 0f), new Vector3(3f, 2f, 6f), trigger: true);
            // Five seconds is far longer than the frames run here, so the zone is removed while
            // its effect is active. The scale is not set, so the 0.2 below is the component's
            // default.
            zone.AddComponent<TimeTemporaryChanger>().TimeChangeDelay = 5f;
        }

        race.Runner.Step(3);
        Assert.Equal(1f, Time.timeScale);

        // Uses the car's current position, as it may have moved while settling.
        zone.transform.position = Above(car.Transform.position);
        race.Runner.Step(3);
        Assert.Equal(0.2f, Time.timeScale);

        zone.SetActive(false);
        // Read without a step: switching the zone off must restore the time itself, since it gets
        // no more frames in which to end the effect.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_car_re_entering_a_checkpoint_after_a_respawn_registers_it_again()
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, CarSpot);
        var checkpoint = RaceFixture.Box("Checkpoint", Above(CarSpot), new Vector3(12f, 3f, 3f), trigger: true).AddComponent<Checkpoint>();
        race.Runner.Step(3);
        Assert.Same(checkpoint, car.Smash.CurrentCheckpoint);

        // Crash: the car leaves the scene and forgets the checkpoint when it comes back inside it.
        car.Root.SetActive(false);
        // The frame lets the checkpoint notice that the car is gone, so that its return counts as
        // a fresh entry.
        race.Runner.Step();
        // Cleared while the car is inactive. Only a new entry can fill it again, so a checkpoint
        // that still held the car as present would fail the test.
        car.Smash.CurrentCheckpoint = null;
        car.Root.SetActive(true);
        race.Runner.Step(2);
        Assert.Same(checkpoint, car.Smash.CurrentCheckpoint);
    }

    [Fact]
    public void A_near_miss_pays_the_player_once_per_pass_and_ignores_bots()
    {
        using var race = new RaceFixture();
        var announced = 0;
        race.Director.gameObject.AddComponent<RaceEvents>().NearMiss += () => announced++;
        var player = race.BuildCar("Player", player: true, CarSpot);
        var bot = race.BuildCar("Bot", player: false, CarSpot + new Vector3(10f, 0f, 0f));
        race.Runner.Step(5);
        var gate = RaceFixture.Box("NearMiss", Above(bot.Transform.position), new Vector3(3f, 2f, 6f), trigger: true);
        gate.AddComponent<NearMiss>();
        race.Runner.Step(3);
        // The bot has been inside the gate for three frames without a count.
        Assert.Equal(0, race.Director.NearMissCount);

        gate.transform.position = Above(player.Transform.position);
        race.Runner.Step(3);
        // The gate stays on the car for three frames but counts once, so payment hangs on the
        // entry and not on the overlap. Each pass is worth 10, hence 10 here and 20 after the
        // second.
        Assert.Equal(1, race.Director.NearMissCount);
        Assert.Equal(10, race.Director.CurrentMoney);
        Assert.True(race.Director.NearMissTimer > 0f);

        // Moving the gate away for two frames ends the overlap. Without that gap its return would
        // not be a new pass.
        gate.transform.position = new Vector3(0f, 1f, -300f);
        race.Runner.Step(2);
        gate.transform.position = Above(player.Transform.position);
        race.Runner.Step(2);
        Assert.Equal(2, race.Director.NearMissCount);
        Assert.Equal(20, race.Director.CurrentMoney);
        Assert.Equal(2, announced);
    }

    [Fact]
    public void A_perfect_pass_taps_plays_the_pop_up_and_logs_PASS_once_for_the_player_only()
    {
        using var race = new RaceFixture();
        using (BuildScope.Open())
        {
            // Builds the pop-ups and wires them to the director, so it must come before the
            // perfect animator is read.
            PopupScreens.Build(new GameObject("Canvas").AddComponent<SmashHeat.Engine.UI.Canvas>().transform, race.Director);
        }

        var perfect = race.Director._perfectAnimator!;
        var announced = 0;
        race.Director.gameObject.AddComponent<RaceEvents>().PerfectPass += () => announced++;
        var player = race.BuildCar("Player", player: true, CarSpot);
        var bot = race.BuildCar("Bot", player: false, CarSpot + new Vector3(10f, 0f, 0f));
        race.Runner.Step(5);
        var taps = Haptics.RequestCount;
        var gate = RaceFixture.Box("Pass", Above(bot.Transform.position), new Vector3(3f, 2f, 6f), trigger: true);
        gate.AddComponent<Pass>();
        race.Runner.Step(3);
        // The bot has touched the gate by now and nothing was logged.
        Assert.Equal(0, race.CountLog("PASS"));

        gate.transform.position = Above(player.Transform.position);
        race.Runner.Step(3);
        Assert.Equal(1, race.CountLog("PASS"));
        Assert.Equal(1, announced);
        Assert.Equal(1, Haptics.RequestCount - taps);
        Assert.Equal(LevelManager.PerfectState, perfect.GetCurrentStateName(0));
    }

    [Fact]
    public void A_car_running_into_an_obstacle_sheds_its_loose_parts_and_plays_its_effects()
    {
        // The delay is shortened so that the clean-up after the crash falls within the 0.6 seconds
        // run at the end.
        using var race = new RaceFixture(d => d._respawnDelay = 0.5f);
        Rigidbody part = null!;
        ParticleSystem smoke = null!;
        // Attaches a loose part and an effect to the car while it is being built, before the
        // crash.
        var car = race.BuildCar("Bot", player: false, CarSpot, configure: root =>
        {
            var mirror = new GameObject("Mirror");
            mirror.transform.SetParent(root.transform, false);
            mirror.transform.localPosition = new Vector3(1.3f, 1f, 1f);
            part = mirror.AddComponent<Rigidbody>();
            // Kinematic until the crash, so the part rides along with the car and doesn't fall off
            // by itself.
            part.isKinematic = true;
            mirror.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
            // With automatic play off, smoke can only come from the crash.
            smoke.playOnAwake = false;
            smoke.transform.SetParent(root.transform, false);
        });
        race.Runner.Step(5);
        Assert.False(smoke.isPlaying);

        // The barrier is placed right over the car, so the crash needs no driving.
        RaceFixture.Box("Barrier", Above(CarSpot), new Vector3(4f, 2f, 6f), trigger: true).AddComponent<Obstacle>();
        race.Runner.Step(2);

        Assert.Null(part.transform.parent);
        Assert.False(part.isKinematic);
        Assert.True(smoke.isPlaying);
        // Only the part with its own rigidbody comes loose; the body stays under the car's root.
        Assert.Same(car.Transform, car.Body.transform.root);
        race.Runner.RunSeconds(0.6f);
        // 0.6 seconds have passed, more than the 0.5 second respawn delay, and the shed part has
        // been removed.
        Assert.True(part.IsDestroyed);
    }

    [Fact]
    public void A_camera_switcher_blends_the_race_camera_for_the_player_and_an_activator_wakes_its_object_for_any_car()
    {
        using var race = new RaceFixture();
        CameraFollow follow;
        Animator animator;
        using (BuildScope.Open())
        {
            var root = new GameObject("RaceCamera");
            animator = root.AddComponent<Animator>();
            animator.AddState(CameraFollow.DefaultState, null);
            // Becomes layer 1, the index given to the switcher below.
            animator.AddLayer("Tunnel");
            follow = root.AddComponent<CameraFollow>();
            follow.CameraAnimator = animator;
        }

        var bot = race.BuildCar("Bot", player: false, CarSpot + new Vector3(10f, 0f, 0f));
        var player = race.BuildCar("Player", player: true, CarSpot);
        var hidden = new GameObject("Crowd");
        // Starts inactive, so that being active later is the trigger's doing.
        hidden.SetActive(false);
        GameObject switcher;
        using (BuildScope.Open())
        {
            switcher = RaceFixture.Box("CameraMove", Above(bot.Transform.position), new Vector3(3f, 2f, 6f), trigger: true);
            var move = switcher.AddComponent<AnimationSwitcher>();
            move.LayerIndex = 1;
            move.SwitchStep = 4f;
            // Both components sit on one volume, so a single contact by the bot shows which of
            // them reacts to any car and which waits for the player.
            switcher.AddComponent<TriggerActivator>().ObjectForActivation = hidden;
        }

        race.Runner.Step(3);
        Assert.True(hidden.activeSelf, "a bot wakes the activator");
        Assert.False(follow._needToSwitch, "a bot moves no camera");

        switcher.transform.position = Above(player.Transform.position);
        race.Runner.Step(2);
        // Two frames are far too short to finish the blend, so it is caught while running.
        Assert.True(follow._needToSwitch);
        Assert.Equal(1, follow._layerIndex);
        // At 4 per second a full blend takes 0.25 seconds, so 0.3 is enough to reach a weight of
        // 1.
        race.Runner.RunSeconds(0.3f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
    }
}
