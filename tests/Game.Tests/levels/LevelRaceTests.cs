/*
 * Drives heats frame by frame on the built levels and checks how they end. Most tests open a
 * LevelFixture, let StartHeat choose a level and pass the countdown, then hand RunUntil a
 * condition that also does the work: it sets the trigger axis, samples the cars and says when to
 * stop. What it gathered in captured locals is asserted afterwards. The traffic tests skip the
 * race and watch only the lanes and zones of a built level, and the last test lets RaceSimulation
 * run the heats itself.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>
/// Heats on the real levels with the game's cars, the real tuning and real physics: the
/// traffic really takes the zones, the bots get through to the finish on straight and curved
/// tracks, and a player who only holds and releases finishes a curved level.
/// </summary>
[Collection("Engine")]
public sealed class LevelRaceTests
{
    /// <summary>Game seconds a heat may take before the test gives up.</summary>
    private const float HeatLimit = 150f;

    /// <summary>
    /// Turns game seconds into a frame budget at 60 frames a second, so the 150 s limit becomes
    /// 9000 frames. The cast drops any part of a frame.
    /// </summary>
    private static int Frames(float seconds) => (int)(seconds * 60f);

    /// <summary>
    /// The level is chosen before the race is built, and the name check proves that the director
    /// picked it up. On return the countdown is over and the state is GameProcess, which the tests
    /// rely on before they touch the trigger axis.
    /// </summary>
    private static LevelManager StartHeat(LevelFixture fx, int level)
    {
        LevelFixture.StartAt(level);
        var director = MinimalRace.Build(fx.Runner);
        Assert.Equal("Level" + level, director.LevelName);
        director.SetCountdown();
        Assert.True(fx.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, Frames(10f)), "the countdown ends");
        return director;
    }

    /// <summary>The bots of a level: both active, racing on physical cars.</summary>
    private static List<Smash> Bots(LevelManager director)
    {
        // The order follows BotRespawnDataList, so index i means the same bot for the whole test.
        // The count of two matters to callers that keep arrays of that size.
        var bots = director.BotRespawnDataList.Select(b => b.BotObject.GetComponent<Smash>()!).ToList();
        Assert.Equal(2, bots.Count);
        Assert.All(bots, b => Assert.True(b.gameObject.activeSelf, "the bot rolled onto the grid"));
        Assert.All(bots, b => Assert.False(b.GetComponent<Rigidbody>()!.isKinematic, "a physical car"));
        return bots;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Both_bots_get_through_the_traffic_to_the_finish(int level)
    {
        using var fx = new LevelFixture();
        var director = StartHeat(fx, level);
        // Level 1 has to be straight and levels 4 and 10 curved, so the three cases cover both
        // shapes of track.
        Assert.Equal(level is 4 or 10, director.CurrentLevel!.IsCurved);
        var bots = Bots(director);
        var spline = director.CurrentLevel.ThisSpline!.World();
        // A set, because a finished bot is met again on later polls and must still count once.
        var finished = new HashSet<Smash>();
        var furthest = new float[2];
        var offRoad = 0f;

        // The player stays at the start, so the heat ends only once both bots are over the line.
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        var done = fx.Runner.RunUntil(
            () =>
            {
                for (var i = 0; i < 2; i++)
                {
                    var bot = bots[i];
                    if (bot.Finished)
                    {
                        finished.Add(bot);
                    }

                    // Only a bot that is switched on and still racing is measured, so where it
                    // stands while inactive or after the line cannot spoil the figures.
                    if (bot.gameObject.activeInHierarchy && !bot.Finished)
                    {
                        var p = bot.transform.position;
                        // Keeps the best distance reached, so a bot that is set back later doesn't
                        // lose its mark in the failure message.
                        furthest[i] = MathF.Max(furthest[i], spline.GetClosestDistance(p, out var onLine));
                        // Heights are set to zero on both points, so only the gap on the ground
                        // counts: a car at (3, 1, 0) beside a line point at (0, 0, 0) is 3 m off,
                        // however high it rides.
                        offRoad = MathF.Max(offRoad, Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(onLine.X, 0f, onLine.Z)));
                    }
                }

                return GameStateManager.State == GameState.GameFinished;
            },
            Frames(HeatLimit));

        Assert.True(done, $"the heat ends (bots reached {furthest[0]:0} m and {furthest[1]:0} m of {director.CurrentLevelDistance:0} m)");
        Assert.Equal(2, finished.Count);
        Assert.True(offRoad < director.CurrentLevel.LevelDistance, "sanity");
        Assert.True(offRoad < 9f, $"the bots keep to the road ({offRoad:0.0} m from the centre line at most)");
        // The trigger was held at zero throughout, so the player must not have finished, and third
        // is the one place left for its car.
        Assert.False(director.PlayerSmash!.Finished);
        Assert.Same(director.PlayerCar, director.CurrentThird);
    }

    [Fact]
    public void A_player_who_only_holds_and_releases_finishes_a_curved_level_within_the_road()
    {
        using var fx = new LevelFixture();
        var director = StartHeat(fx, 8);
        Assert.True(director.CurrentLevel!.IsCurved);
        var spline = director.CurrentLevel.ThisSpline!.World();
        var player = director.PlayerSmash!;
        var driver = new ScriptedDriver();
        var offRoad = 0f;
        var released = 0;

        var done = fx.Runner.RunUntil(
            () =>
            {
                var hold = driver.Hold(director);
                // Counts polls without the trigger, not separate releases: one long wait adds
                // many. It only has to end above zero, which shows that the driver did not simply
                // hold all the way.
                released += hold ? 0 : 1;
                Input.SetAxis(RaceSimulation.TriggerAxis, hold ? 1f : 0f);
                if (player.gameObject.activeInHierarchy && !player.Finished)
                {
                    var p = player.transform.position;
                    spline.GetClosestDistance(p, out var onLine);
                    offRoad = MathF.Max(offRoad, Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(onLine.X, 0f, onLine.Z)));
                }

                // Stops on whichever comes first, the player's finish or the end of the heat, so
                // the test also ends if the bots decide the race.
                return player.Finished || GameStateManager.State == GameState.GameFinished;
            },
            Frames(HeatLimit));

        Assert.True(done, $"the heat ends ({player.CurrentDistance:0} m of {director.CurrentLevelDistance:0} m)");
        Assert.True(released > 0, "the player had to wait for traffic at least once");
        Assert.True(offRoad < 9f, $"the player's car keeps to the road ({offRoad:0.0} m from the centre line at most)");
        Assert.True(player.Finished || director.CurrentFirst is not null);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    [InlineData(12, false)]
    public void The_first_crossing_asks_for_the_decision_holding_through_crashes_letting_go_in_time_does_not(int level, bool hold)
    {
        using var fx = new LevelFixture();
        var director = StartHeat(fx, level);
        var player = director.PlayerSmash!;
        // Takes the zone nearest the start by distance along the centre line, inactive objects
        // included. Min throws on an empty sequence, so a level without zones fails here.
        var firstCrossing = director.CurrentLevel!.GetComponentsInChildren<FreespaceChecker>(true)
            .Min(z => director.CurrentLevel.ThisSpline!.GetClosestDistance(z.transform.position));
        var careful = new ScriptedDriver();
        var crashed = false;
        fx.Runner.RunUntil(
            () =>
            {
                // With hold true the scripted driver is never asked and the trigger stays down;
                // with hold false it decides on each poll.
                Input.SetAxis(RaceSimulation.TriggerAxis, hold || careful.Hold(director) ? 1f : 0f);
                // A crash shows as the player's object being switched off. The flag stays set once
                // raised, so switching the car on again doesn't erase it.
                crashed |= !player.gameObject.activeSelf;
                // The run goes 15 m past the crossing before the player counts as through: for a
                // crossing at 80 m it stops beyond 95 m.
                return crashed || player.CurrentDistance > firstCrossing + 15f;
            },
            Frames(40f));
        // Input is static, so the trigger is let go here rather than left pressed when the run
        // ends.
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);

        // The result of RunUntil is not used, so running out of time is judged here too: a holding
        // player who never crashed fails, and a careful one who never arrived fails on the
        // distance below.
        Assert.Equal(hold, crashed);
        if (!hold)
        {
            Assert.True(player.CurrentDistance > firstCrossing, "the careful player got past the first crossing");
        }
    }

    [Fact]
    public void Crossing_traffic_takes_its_zone_and_leaves_it_free_again()
    {
        using var fx = new LevelFixture();
        var (layout, root, _) = fx.Build("Level3");
        var zones = root.GetComponentsInChildren<FreespaceChecker>(true);
        var seenTaken = new bool[zones.Length];
        // Set only after the same zone was seen taken, so a zone that is free from the first frame
        // and never entered doesn't pass.
        var seenFreeAfter = new bool[zones.Length];
        fx.Runner.RunUntil(
            () =>
            {
                for (var i = 0; i < zones.Length; i++)
                {
                    if (!zones[i].IsFree)
                    {
                        seenTaken[i] = true;
                    }
                    else if (seenTaken[i])
                    {
                        seenFreeAfter[i] = true;
                    }
                }

                return seenFreeAfter.All(s => s);
            },
            Frames(60f));

        Assert.All(seenTaken, Assert.True);
        Assert.All(seenFreeAfter, Assert.True);
        Assert.Equal(layout.Crossings.Count, zones.Length);

        // A going-round vehicle comes back at the near end of its loop, a shuttle turns at its ends.
        var lane = root.GetComponentsInChildren<TrafficLane>(true)[0];
        var before = lane.AlongOf(0);
        // Loop length over speed is the time of one full round, and half of it carries a vehicle
        // half a loop on: 40 m at 8 m/s takes 5 s, so 2.5 s are run. That puts it well away from
        // where it was, which the last check needs.
        fx.Runner.RunSeconds(lane.LoopLength / lane.Speed * 0.5f);
        // Positions count from the middle of the loop, so they run from minus half to plus half
        // its length. The 0.01 allows for rounding.
        Assert.InRange(lane.AlongOf(0), -lane.LoopLength * 0.5f - 0.01f, lane.LoopLength * 0.5f + 0.01f);
        Assert.NotEqual(before, lane.AlongOf(0));
    }

    [Fact]
    public void Shuttles_slide_to_and_fro_off_the_road_and_back()
    {
        using var fx = new LevelFixture();
        var (layout, root, level) = fx.Build("Level6");
        // Single throws unless the level has exactly one shuttle lane.
        var shuttle = root.GetComponentsInChildren<TrafficLane>(true).Single(l => l.Shuttle);
        var half = shuttle.LoopLength * 0.5f;
        // The extremes start at the wrong ends of the float range, so the first sample replaces
        // both.
        var min = float.MaxValue;
        var max = float.MinValue;
        // The condition never becomes true, so the whole budget is run. There and back is two loop
        // lengths, and 2.2 leaves a margin: 20 m at 5 m/s needs 8 s and gets 8.8 s.
        fx.Runner.RunUntil(
            () =>
            {
                min = MathF.Min(min, shuttle.AlongOf(0));
                max = MathF.Max(max, shuttle.AlongOf(0));
                return false;
            },
            Frames(2.2f * shuttle.LoopLength / shuttle.Speed));

        // The block has to come within 1 m of each end and may overshoot by 0.2 m. With a half
        // length of 10 m, the lowest position must lie between -10.2 and -9.
        Assert.InRange(min, -half - 0.2f, -half + 1f);
        Assert.InRange(max, half - 1f, half + 0.2f);
        Assert.True(half > layout.HalfRoad + 5f, "at its ends the block stands clear of the road and its zone");
    }

    [Fact]
    public void The_simulation_races_heats_and_reports_each_one_and_the_whole_run()
    {
        using var fx = new LevelFixture();
        var output = new StringWriter();
        var result = RaceSimulation.Run(2, output, useGameScene: false);

        Assert.Equal(2, result.Heats.Count);
        Assert.All(result.Heats, h => Assert.False(h.TimedOut));
        Assert.Equal("Tutor", result.Heats[0].Level);
        Assert.All(result.Heats, h => Assert.InRange(h.Duration, 10f, HeatLimit));
        // The path holds one value more than there are heats, hence three for two.
        Assert.Equal(3, result.DifficultyPath.Count);
        var text = output.ToString();
        Assert.Contains("heat   1  Tutor", text, StringComparison.Ordinal);
        Assert.Contains("win rate: ", text, StringComparison.Ordinal);
        Assert.Contains("difficulty multiplier: ", text, StringComparison.Ordinal);
        Assert.Contains("headless speed: ", text, StringComparison.Ordinal);

        // The money reported is what the heat paid: the place reward and the near misses.
        var tuning = RaceTuning.Load();
        var first = result.Heats[0];
        var reward = first.Won ? tuning.WinReward : first.Place == LevelManager.SecondPlaceText ? tuning.SecondPlaceReward : tuning.ThirdPlaceReward;
        // Taking the near misses out of the money must leave exactly the place reward: with three
        // near misses at 10 each, 30 is subtracted first.
        Assert.Equal(reward, first.Money - first.NearMisses * tuning.NearMissReward);
        // The key must exist exactly when a tutorial heat was won, so a lost tutorial that sets it
        // fails as well.
        Assert.Equal(result.Heats.Any(h => h.Won && h.Level == "Tutor"), PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key));
    }
}
