/*
 * Builds the registered levels and inspects the resulting objects without racing on them.
 * Fixture.Build gives the layout, the root object and the level component, and the tests hold
 * these against each other: what the layout plans must be found in the object tree and reported by
 * the component. Positions are mostly compared as distances along the centre line, through
 * GetClosestDistance, so the same checks work on straight and curved tracks. Two tests look at the
 * registered set as a whole instead of a single level.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>Every level of the content builds into a raceable level object.</summary>
[Collection("Engine")]
public sealed class LevelTemplateTests
{
    /// <summary>
    /// MemberData finds this by name and runs each theory once for every level name, so a failure
    /// names the level at fault.
    /// </summary>
    public static TheoryData<string> Levels() => LevelFixture.LevelNames();

    [Fact]
    public void The_content_registers_the_tutorial_fifteen_levels_and_three_bonus_levels_and_nothing_is_left_out()
    {
        // Not read in this test, but held open until its end so that registration and loading run
        // within the fixture.
        using var fx = new LevelFixture();
        var registration = LevelContent.RegisterAll();
        Assert.Empty(registration.Faults);

        // Spells out the expected set, 1 + 15 + 3 = 19 paths, independently of what the
        // registration reports.
        var paths = new List<string> { LevelManager.TutorialLevelPath };
        for (var i = 1; i <= 15; i++)
        {
            paths.Add(LevelManager.LevelPathPrefix + i);
        }

        for (var i = 1; i <= 3; i++)
        {
            paths.Add(LevelManager.BonusLevelPathPrefix + i);
        }

        // Both sides are sorted, so the order of registration doesn't matter, but a missing, extra
        // or doubled path fails.
        Assert.Equal(paths.Order(StringComparer.Ordinal), registration.Layouts.Select(l => l.Description.Path).Order(StringComparer.Ordinal));
        foreach (var path in paths)
        {
            Assert.NotNull(Resources.Load(path));
        }

        Assert.False(Resources.Exists(LevelManager.LevelPathPrefix + 16), "the chain wraps to level 11 after the last one");
        Assert.False(Resources.Exists(LevelManager.BonusLevelPathPrefix + 4));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_builds_with_its_distance_bonus_flag_finish_line_podium_and_centre_line(string name)
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build(name);
        var d = layout.Description;

        Assert.Equal(d.Name, root.name);
        Assert.InRange(level.LevelDistance, 400f, 900f);
        Assert.Equal(d.Distance, level.LevelDistance);
        Assert.Equal(d.Bonus, level.IsBonusLevel);
        // The bonus flag is stated twice, by the folder in the path and by the description, and
        // the built level must agree with both.
        Assert.Equal(d.Path.StartsWith("BonusMaps/", StringComparison.Ordinal), level.IsBonusLevel);
        Assert.Equal(layout.World, level.WorldType);

        // The centre line runs from the start line, where the cars stand, on past the finish.
        var spline = level.ThisSpline;
        Assert.NotNull(spline);
        var path = spline!.World();
        // At least 100 m of line must follow the finish, so a 450 m level needs 550 m. The podium
        // checks below measure positions out there.
        Assert.True(path.length >= level.LevelDistance + 100f);
        Assert.True(Vector3.Distance(path.GetPositionAtDistance(0f), Vector3.Zero) < 0.01f);
        // For unit vectors a dot product above 0.999 means the directions differ by less than
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(path.GetTangentAtDistance(0f), -Vector3.UnitZ) > 0.999f, "cars start heading -z");

        // The finish line: tagged, a trigger, at the level's distance along the line, named for the developer keys.
        var finishLines = root.GetComponentsInChildren<Collider>(true).Where(c => c.CompareTag("Finish")).ToList();
        // Single fails on none as well as on two, and hands back the one collider that the checks
        // below use.
        var line = Assert.Single(finishLines);
        Assert.True(line.isTrigger);
        Assert.Equal(LevelManager.FinishObjectName, line.gameObject.name);
        // Precision 0 rounds both values to whole metres before comparing, so a line at 450.4 m
        // passes for a 450 m level and one at 450.6 m does not.
        Assert.Equal(level.LevelDistance, path.GetClosestDistance(line.transform.position), 0);
        // The finish object itself faces against the race, so a half turn about the vertical has
        // to bring its forward axis onto the tangent of the line.
        var turnedBack = Quaternion.Euler(0f, -180f, 0f) * line.transform.rotation;
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, turnedBack), path.GetTangentAtDistance(level.LevelDistance)) > 0.999f,
            "turned back, the finish object faces the way the race goes");

        // The podium sits on the finish object, beside the run-off, with its three spots, figures and anvils.
        var podium = line.GetComponent<Finish>();
        Assert.NotNull(podium);
        Assert.NotNull(podium!._anvilTemplate);
        Assert.All(new[] { podium._firstMan, podium._secondMan, podium._thirdMan }, man => Assert.NotNull(man!.GetComponentInChildren<Animator>(true)));
        Assert.NotNull(podium._firstAnvil);
        Assert.NotNull(podium._secondAnvil);
        foreach (var spot in new[] { level.FirstPlaceTransform, level.SecondPlaceTransform, level.ThirdPlaceTransform })
        {
            Assert.NotNull(spot);
            var along = path.GetClosestDistance(spot!.position, out var onLine);
            Assert.True(along > level.LevelDistance, "past the finish line");
            // The gap is taken from the nearest point of the centre line, so it holds on bends
            // too: with a 12 m road a spot must be more than 11 m out.
            Assert.True(Vector3.Distance(spot.position, onLine) > d.RoadWidth * 0.5f + 5f, "off the road, where finished cars do not pass");
        }

        // The end-of-race celebration: off until the race director plays it, with a state per result.
        var wrapper = level.AnimatorWrapper;
        Assert.NotNull(wrapper);
        Assert.False(wrapper!.activeSelf);
        var animator = wrapper.GetComponent<Animator>()!;
        // The state names come from the tuning, not from the level, so a name added there without
        // a matching state on layer 0 fails for the levels that lack it.
        foreach (var state in RaceTuning.Load().AnimationNameList)
        {
            Assert.True(animator.HasState(0, state), $"the celebration has \"{state}\"");
        }

        Assert.NotNull(wrapper.GetComponentInChildren<VirtualCamera>(true));
        // The camera has to start without a target; a built level has no car for it to follow yet.
        Assert.Null(wrapper.GetComponentInChildren<VirtualCamera>(true)!.follow);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Checkpoints_stand_about_every_150_metres_clear_of_the_crossings(string name)
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build(name);
        var path = level.ThisSpline!.World();
        // Sorted by distance, because the order in the object tree need not be the driving order
        // and the gaps below are taken between neighbours.
        var checkpoints = root.GetComponentsInChildren<Checkpoint>(true).Select(c => path.GetClosestDistance(c.transform.position)).Order().ToList();

        Assert.NotEmpty(checkpoints);
        var gaps = new List<float>();
        // Starts at the start line, so the first gap is the way from there to the first
        // checkpoint.
        var previous = 0f;
        foreach (var at in checkpoints)
        {
            gaps.Add(at - previous);
            previous = at;
            // Null means that no crossing lies within 6 m, so a car put back at a checkpoint
            // doesn't stand in traffic.
            Assert.Null(layout.CrossingNear(at, 6f));
        }

        // The stretch from the last checkpoint to the finish is a gap as well. Checkpoints at 150
        // and 300 m on a 450 m level give three gaps of 150 m.
        gaps.Add(level.LevelDistance - previous);
        Assert.All(gaps, gap => Assert.InRange(gap, 25f, 185f));
        // Allows one more or one fewer than the whole number of 150 m stretches: a 500 m level
        // gives 3 after the cast, so 2 to 4 checkpoints pass.
        Assert.InRange(checkpoints.Count, (int)(level.LevelDistance / 150f) - 1, (int)(level.LevelDistance / 150f) + 1);
        foreach (var checkpoint in root.GetComponentsInChildren<Checkpoint>(true))
        {
            var box = checkpoint.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            Assert.True(box.size.X >= layout.RoadWidth, "a checkpoint spans the road, so every car passes it");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_obstacle_lane_has_its_free_space_zone_and_a_linker_before_it_and_every_obstacle_is_tagged(string name)
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build(name);
        var path = level.ThisSpline!.World();

        var zones = root.GetComponentsInChildren<FreespaceChecker>(true);
        var linkers = root.GetComponentsInChildren<CheckerLinker>(true);
        Assert.Equal(layout.Crossings.Count, zones.Length);
        Assert.NotEmpty(zones);
        foreach (var zone in zones)
        {
            Assert.True(zone.IsFree);
            Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(zone._renderer);
            Assert.NotNull(zone._freeMaterial);
            Assert.NotNull(zone._lockMaterial);
            // Compares by reference, so precisely one linker must point at this very zone: none or
            // two fails.
            var linker = Assert.Single(linkers, l => ReferenceEquals(l.FreespaceChecker, zone));
            var zoneAt = path.GetClosestDistance(zone.transform.position);
            var linkerAt = path.GetClosestDistance(linker.transform.position);
            // The difference is positive only if the linker comes first on the way. The range
            // keeps it far enough ahead for a car to learn of the zone, yet not much beyond the
            // normal lead.
            Assert.InRange(zoneAt - linkerAt, LevelLayout.MinLinkerLead, LevelLayout.LinkerLead + 10f);
            Assert.True(linker.GetComponent<BoxCollider>()!.size.X >= layout.RoadWidth, "the linker spans every lane");

            // No other zone lies between a linker and its zone: a car follows one zone at a time.
            Assert.DoesNotContain(zones, other => !ReferenceEquals(other, zone) && path.GetClosestDistance(other.transform.position) is var at && at > linkerAt && at < zoneAt);
        }

        // Every vehicle of every lane lives in a zone's crossing, and is solid, tagged, kinematic and swept by its lane.
        var lanes = root.GetComponentsInChildren<TrafficLane>(true);
        Assert.Equal(layout.Crossings.Sum(c => c.Lanes.Count), lanes.Length);
        foreach (var lane in lanes)
        {
            Assert.NotEmpty(lane._vehicles);
            foreach (var vehicle in lane._vehicles)
            {
                Assert.True(vehicle.isKinematic, "moving traffic needs a kinematic body, or the zones would never see it");
                Assert.False(vehicle.CompareTag("Obstacle"), "the body is not an obstacle as a whole: its near-miss zone is none");
                // Triggers are left out because the near-miss zone hangs on the same vehicle and
                // must stay untagged; the remaining colliders are the ones a car can hit.
                var solid = vehicle.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).ToList();
                Assert.NotEmpty(solid);
                Assert.All(solid, c => Assert.True(c.CompareTag("Obstacle")));
                Assert.All(solid, c => Assert.NotNull(c.GetComponent<Obstacle>()));
                var nearMiss = vehicle.GetComponentInChildren<NearMiss>(true);
                Assert.NotNull(nearMiss);
                Assert.True(nearMiss!.GetComponent<Collider>()!.isTrigger);
                Assert.False(nearMiss.CompareTag("Obstacle"));
            }
        }

        // Everything that smashes a car is tagged, and everything tagged smashes.
        foreach (var obstacle in root.GetComponentsInChildren<Obstacle>(true))
        {
            Assert.True(obstacle.CompareTag("Obstacle"), $"{obstacle.name} is tagged");
            Assert.False(obstacle.GetComponent<Collider>()!.isTrigger);
        }

        // A second pass from the tag's side is needed: a tagged collider without the Obstacle
        // component would never turn up in the loop above.
        foreach (var collider in root.GetComponentsInChildren<Collider>(true).Where(c => c.CompareTag("Obstacle")))
        {
            Assert.NotNull(collider.GetComponent<Obstacle>());
        }

        // Fixed hazards stand off the lanes (cars keep to ±3.5 m and are about 2 m wide).
        foreach (var obstacle in root.GetComponentsInChildren<Obstacle>(true).Where(o => o.GetComponentInParent<TrafficLane>() is null))
        {
            path.GetClosestDistance(obstacle.transform.position, out var onLine);
            var box = obstacle.GetComponent<BoxCollider>()!;
            // Half the box width is taken off to reach the near edge: a hazard centred 8 m out and
            // 2 m wide leaves 7 m. The limit of 4.5 m is the outer lane position of 3.5 m plus
            // half a car.
            Assert.True(Vector3.Distance(obstacle.transform.position, onLine) - box.size.X * 0.5f > 4.5f, $"{obstacle.name} keeps out of the lanes");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Near_miss_and_pass_gates_zones_and_coins_are_set_up_for_the_kind_of_level(string name)
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build(name);

        Assert.NotEmpty(root.GetComponentsInChildren<NearMiss>(true));
        // A pass gate belongs only to crossings whose description asks for one, so a surplus gate
        // fails just like a missing one.
        Assert.Equal(layout.Crossings.Count(c => c.Description.Pass), root.GetComponentsInChildren<Pass>(true).Length);
        Assert.Equal(layout.Description.SlowMotion.Count, root.GetComponentsInChildren<TimeTemporaryChanger>(true).Length);
        foreach (var changer in root.GetComponentsInChildren<TimeTemporaryChanger>(true))
        {
            // The physics step shrinks with the time scale, so slowed physics stays as smooth as normal.
            Assert.Equal(TimeTemporaryChanger.NormalFixedDeltaTime * changer.TimeScale, changer.FixedMagnitude, 5);
        }

        Assert.Equal(layout.Description.CameraMoves.Count, root.GetComponentsInChildren<AnimationSwitcher>(true).Length);
        foreach (var gate in root.GetComponentsInChildren<Behaviour>(true).Where(b => b is Checkpoint or CheckerLinker or FreespaceChecker or Pass or TimeTemporaryChanger or AnimationSwitcher))
        {
            Assert.True(gate.GetComponent<Collider>()!.isTrigger, $"{gate.name} is a trigger");
            // Looks up through the parents too. Without a body of its own a gate reports only what
            // brings one, such as a car or a kinematic vehicle.
            Assert.Null(gate.GetComponentInParent<Rigidbody>());
        }

        var coins = root.GetComponentsInChildren<TriggerSpawn>(true);
        if (level.IsBonusLevel)
        {
            Assert.True(coins.Length >= 30, $"a bonus level is full of coins ({coins.Length})");
            Assert.All(coins, c => Assert.True(c.CompareTag("Coin")));
            Assert.All(coins, c => Assert.True(c._destroyAfter));
            Assert.All(coins, c => Assert.NotNull(c._templateForSpawn));
            Assert.All(coins, c => Assert.True(c.GetComponent<Collider>()!.isTrigger));
        }
        else
        {
            Assert.Empty(coins);
        }

        var teleport = level.CheckpointForTeleport;
        Assert.NotNull(teleport);
        var along = level.ThisSpline!.World().GetClosestDistance(teleport!.position);
        // Keeps the teleport target at least 30 m from the start and 50 m short of the finish:
        // between 30 and 400 m on a 450 m level.
        Assert.InRange(along, 30f, level.LevelDistance - 50f);
        Assert.Null(layout.CrossingNear(along, 6f));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Curved_levels_have_guide_rails_that_hold_the_cars_and_smash_nobody(string name)
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build(name);
        var rails = root.transform.Find("Guide rails");
        Assert.Equal(layout.IsCurved, level.IsCurved);
        if (!level.IsCurved)
        {
            // A straight level must have no rails object at all, and the remaining checks don't
            // apply to it.
            Assert.Null(rails);
            return;
        }

        Assert.NotNull(rails);
        var path = level.ThisSpline!.World();
        var holders = rails!.gameObject.GetComponentsInChildren<BoxCollider>(true);
        Assert.NotEmpty(holders);
        foreach (var rail in holders)
        {
            Assert.False(rail.isTrigger);
            Assert.False(rail.CompareTag("Obstacle"));
            Assert.Null(rail.GetComponent<Obstacle>());
            // A rail must not belong to a moving body: it stays fixed when a car leans on it.
            Assert.Null(rail.attachedRigidbody);
            Assert.False(Physics.GetIgnoreLayerCollision(rail.gameObject.layer, 0), "the cars' layer collides with the rails");
        }

        // Both sides are held all along, also across the crossings, where traffic passes through the rail.
        for (var d = 0f; d < layout.TotalLength; d += 5f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Up crossed with the direction of travel gives a level vector across the road.
                // For a car heading -z it points to -x, and side flips it for the other edge. The
                // point then lies half a road plus the rail offset out, raised 0.4 m to meet the
                // rail's body.
                var p = path.GetPositionAtDistance(d) + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.GetTangentAtDistance(d))) * side * (layout.HalfRoad + LevelBuilder.RailOffset) + new Vector3(0f, 0.4f, 0f);
                // Bounds are boxes along the world axes, so one of them has to enclose the point
                // whichever way the rail is turned.
                Assert.Contains(holders, h => h.bounds.Contains(p));
            }
        }
    }

    [Fact]
    public void The_chain_has_straight_and_curved_levels_in_several_looks_and_gets_harder_along_the_way()
    {
        using var fx = new LevelFixture();
        var layouts = LevelContent.RegisterAll().Layouts;
        // Sorted by the number after "Level", since as text Level10 would come before Level2 and
        // the comparisons of neighbours below would be meaningless.
        var ordinary = layouts.Where(l => !l.Description.Bonus && l.Description.Name != "Tutor")
            .OrderBy(l => int.Parse(l.Description.Name["Level".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(15, ordinary.Count);

        var tutor = layouts.Single(l => l.Description.Name == "Tutor");
        Assert.False(tutor.IsCurved);
        Assert.True(tutor.Distance <= ordinary.Min(l => l.Distance), "the tutorial is the shortest");

        Assert.Contains(ordinary, l => l.IsCurved);
        Assert.Contains(ordinary, l => !l.IsCurved);
        Assert.True(layouts.Select(l => l.World).Distinct().Count() >= 6, "several scenery families");

        // Harder: longer, more crossings, more lanes of traffic and faster traffic, level after level.
        static float Load(LevelLayout l) => l.Crossings.Sum(c => c.Lanes.Sum(lane => lane.Description.Speed * (lane.Kind.Size.Z + 4f)));
        for (var i = 1; i < ordinary.Count; i++)
        {
            // Equal neighbours pass here and in the next check; only a step down fails. The
            // traffic load is not compared level by level, just between the ends of the chain and
            // with the tutorial.
            Assert.True(ordinary[i].Distance >= ordinary[i - 1].Distance, $"{ordinary[i].Description.Name} is no shorter than the level before");
            Assert.True(ordinary[i].Crossings.Count >= ordinary[i - 1].Crossings.Count, $"{ordinary[i].Description.Name} has no fewer crossings");
        }

        Assert.True(Load(ordinary[^1]) > 2f * Load(ordinary[0]), "the last levels carry far more traffic than the first");
        Assert.True(Load(ordinary[0]) >= Load(tutor));
    }
}
