/*
 * Checks what a bot decides for itself: the strength it draws from the player's upgrade level,
 * whether it ignores an occupied lane, and whether it stops on purpose after entering a zone ahead
 * of the player. Each test opens its own RaceFixture, builds the player's car before the bot,
 * steps frames by hand, then reads the bot's multipliers and timers or counts log lines. A chance
 * of -1 or 99 pins the outcome to no or yes. Where the chance lies between, the test repeats the
 * draw many times and accepts a band around the expected share.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Vehicle;

/// <summary>
/// Input, the race state and the preferences are static and the fixture resets them, so a test
/// running in parallel would disturb this one. xUnit runs the classes of one collection one after
/// another.
/// </summary>
[Collection("Engine")]
public sealed class BotDecisionTests
{
    private static readonly Vector3 PlayerSpot = new(-6f, 0.3f, 0f);
    private static readonly Vector3 BotSpot = new(6f, 0.3f, 0f);

    [Theory]
    [InlineData(1f)]
    [InlineData(1.3f)]
    [InlineData(0.8f)]
    public void With_the_player_at_level_1_a_bot_gets_exactly_its_minimum_times_the_difficulty(float difficulty)
    {
        // The director's current difficulty starts at the configured minimum, so tuning the
        // minimum is enough to choose it.
        using var race = new RaceFixture(d => d._difficultyMultMin = difficulty);
        race.BuildCar("Player", player: true, PlayerSpot, level: 1);
        race.Runner.Step();
        // The bot's own level of 4 would give 2.5, 2.75 and 1.6. The asserts on 1, 2 and 1 show
        // that the player's level decides, which is why the player is built and stepped first.
        var bot = race.BuildCar("Bot", player: false, BotSpot, level: 4).Vehicle;
        race.Runner.Step();

        Assert.Equal(1f, bot._startSpeedMult);
        Assert.Equal(2f, bot._startAccelerationMult);
        Assert.Equal(1f, bot._startBrakeMult);
        Assert.Equal(1f * difficulty, bot.SpeedMult, 5);
        Assert.Equal(2f * difficulty, bot.AccelerationMult, 5);
        Assert.Equal(1f * difficulty, bot.BrakeMult, 5);
        // Difficulty scales the multiplier but not the fixed 200: at 1.3 the top speed is 100 ×
        // 1.3 + 200 = 330 and the brake force 1500 × 1.3 = 1950.
        Assert.Equal(100f * difficulty + 200f, bot.MaxSpeed, 3);
        Assert.Equal(1500f * difficulty, bot.brakeForce, 2);
    }

    /// <summary>
    /// The upper bounds are the characteristic values at some level. A level 2 player allows up to
    /// level 2 (speed 1 + 0.5 = 1.5), while levels 3 and 4 both allow up to level 4 (1 + 3 × 0.5 =
    /// 2.5), so the range stops widening at player level 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, 1.5f, 2f, 2.25f, 1f, 1.2f)]
    [InlineData(3, 1f, 2.5f, 2f, 2.75f, 1f, 1.6f)]
    [InlineData(4, 1f, 2.5f, 2f, 2.75f, 1f, 1.6f)]
    public void A_bot_draws_in_a_range_that_widens_with_the_player_level(
        int playerLevel, float speedLow, float speedHigh, float accelerationLow, float accelerationHigh, float brakeLow, float brakeHigh)
    {
        using var race = new RaceFixture();
        race.BuildCar("Player", player: true, PlayerSpot, level: playerLevel);
        race.Runner.Step();

        var speeds = new List<float>();
        // A bot draws once and keeps the result, so a sample of 25 draws needs 25 bots.
        for (var i = 0; i < 25; i++)
        {
            var car = race.BuildCar("Bot", player: false, BotSpot);
            race.Runner.Step();
            var bot = car.Vehicle;
            Assert.InRange(bot._startSpeedMult, speedLow, speedHigh);
            Assert.InRange(bot._startAccelerationMult, accelerationLow, accelerationHigh);
            Assert.InRange(bot._startBrakeMult, brakeLow, brakeHigh);
            speeds.Add(bot._startSpeedMult);
            // The old car is switched off, destroyed and given a frame before the next pass builds
            // another on the same spot.
            car.Root.SetActive(false);
            Object.Destroy(car.Root);
            race.Runner.Step();
        }

        // The draws spread over the range rather than sitting on one value.
        Assert.True(speeds.Max() - speeds.Min() > (speedHigh - speedLow) * 0.5f);
        // A level 2 player caps the speed draw at 1.5, so only the higher levels can pass this
        // check.
        if (playerLevel > 2)
        {
            Assert.Contains(speeds, s => s > 1.5f);
        }
    }

    [Fact]
    public void A_bot_keeps_its_first_draw_and_each_set_up_applies_the_current_difficulty()
    {
        using var race = new RaceFixture();
        // Level 4 gives a wide range, so a second draw would almost surely differ from the first
        // and be noticed.
        race.BuildCar("Player", player: true, PlayerSpot, level: 4);
        race.Runner.Step();
        var bot = race.BuildCar("Bot", player: false, BotSpot).Vehicle;
        race.Runner.Step();
        var first = (bot._startSpeedMult, bot._startAccelerationMult, bot._startBrakeMult);

        race.Director.DifficultyMultCurrent = 1.5f;
        bot.SetupBot();

        Assert.Equal(first, (bot._startSpeedMult, bot._startAccelerationMult, bot._startBrakeMult));
        // Set-up multiplies the stored first draw, not the last result, so repeated set-ups do not
        // compound: a first draw of 2 gives 3 at difficulty 1.5.
        Assert.Equal(first.Item1 * 1.5f, bot.SpeedMult, 5);
        Assert.Equal(first.Item2 * 1.5f, bot.AccelerationMult, 5);
        Assert.Equal(first.Item3 * 1.5f, bot.BrakeMult, 5);
    }

    [Fact]
    public void In_the_BotsFollowTwo_cohort_every_set_up_forces_the_difficulty_to_one()
    {
        using var race = new RaceFixture(d => d._difficultyMultMin = 1.4f, cohort: "BotsFollowTwo");
        race.BuildCar("Player", player: true, PlayerSpot, level: 1);
        race.Runner.Step();
        // The tuned 1.4 is still in force here, which proves that the bot's set-up, not the cohort
        // alone, brings it down to 1.
        Assert.Equal(1.4f, race.Director.DifficultyMultCurrent);

        var bot = race.BuildCar("Bot", player: false, BotSpot).Vehicle;
        race.Runner.Step();
        Assert.Equal(1f, race.Director.DifficultyMultCurrent);
        Assert.Equal(1f, bot.SpeedMult);

        race.Director.DifficultyMultCurrent = 1.7f;
        bot.SetupBot();
        Assert.Equal(1f, race.Director.DifficultyMultCurrent);
        Assert.Equal(2f, bot.AccelerationMult);
    }

    [Fact]
    public void The_player_car_reads_its_multipliers_at_its_level_once_the_upgrades_are_ready()
    {
        using var race = new RaceFixture();
        var player = race.BuildCar("Player", player: true, PlayerSpot, level: 3).Vehicle;
        race.Runner.Step();

        Assert.True(CasualUpgradeManager.Initialized);
        Assert.Same(player, WheelVehicle.CurrentPlayerVehicle);
        // Level 3 is two steps above the defaults: 1 + 2 × 0.5 = 2, 2 + 2 × 0.25 = 2.5 and 1 + 2 ×
        // 0.2 = 1.4. The top speed follows as 100 × 2 + 200 = 400.
        Assert.Equal(2f, player.SpeedMult, 5);
        Assert.Equal(2.5f, player.AccelerationMult, 5);
        Assert.Equal(1.4f, player.BrakeMult, 5);
        Assert.Equal(400f, player.MaxSpeed, 3);
        Assert.Equal(1500f * 1.4f, player.brakeForce, 2);
    }

    /// <summary>
    /// A bot that may not drive (here: before the race) decides every frame whether to ignore
    /// what is ahead; r is drawn from 0 to 99 and the decision is stupid when the chance is at
    /// least r, so a chance of 0 still gives about one decision in a hundred.
    /// </summary>
    [Theory]
    [InlineData(-1f, "Control", 0, 0)]
    [InlineData(0f, "Control", 0.004, 0.02)]
    [InlineData(49f, "Control", 0.45, 0.55)]
    [InlineData(99f, "Control", 1, 1)]
    [InlineData(99f, "BotsFollowTwo", 0, 0)]
    public void Stupid_decisions_follow_the_chance_and_never_happen_in_BotsFollowTwo(float chance, string cohort, double lowest, double highest)
    {
        // With 3000 decisions a chance of 0 should give about 30 stupid ones, and the band of
        // 0.004 to 0.02 accepts 12 to 60. A chance of 49 matches r from 0 to 49, half of the
        // values.
        const int windows = 3000;
        using var race = new RaceFixture(
            d =>
            {
                d._stupidProbability = chance;
                // Both delays are far shorter than a frame of 1/60 s, so each step takes a fresh
                // decision and none carries over into the next count.
                d._stupidDesicionDelay = 0.001f;
                d._stupidDelay = 0.001f;
            },
            cohort: cohort);

        // From level 6 on the chance is the configured one (beginner levels double it).
        race.Director._currentLevelIndex = 6;
        race.BuildCar("Player", player: true, PlayerSpot);
        var bot = race.BuildCar("Bot", player: false, BotSpot).Vehicle;
        race.Runner.Step();

        var stupid = 0;
        for (var i = 0; i < windows; i++)
        {
            race.Runner.Step();
            if (bot._stupidTimer > 0f)
            {
                stupid++;
            }
        }

        Assert.InRange(stupid / (double)windows, lowest, highest);
    }

    [Fact]
    public void A_bot_on_a_stupid_decision_keeps_driving_into_an_occupied_lane()
    {
        using var race = new RaceFixture(d =>
        {
            d._stupidProbability = 99f;
            // Ten seconds outlast the whole test of about half a second, so the one decision taken
            // before the start still holds when the lane is checked.
            d._stupidDesicionDelay = 10f;
            d._stupidDelay = 10f;
        });
        race.BuildCar("Player", player: true, PlayerSpot);
        var bot = race.BuildCar("Bot", player: false, BotSpot).Vehicle;
        var zone = RaceFixture.Box("Zone", new Vector3(6f, 1f, -60f), new Vector3(3f, 2f, 20f), trigger: true).AddComponent<FreespaceChecker>();
        RaceFixture.MovingObstacle("Truck", new Vector3(6f, 1f, -60f));
        race.Runner.Step(2);
        RaceFixture.Race();
        race.Runner.Step(30);
        // Establishes that the bot already drives, so the asserts after the zone is assigned speak
        // about the zone alone.
        Assert.False(bot.Handbrake);
        Assert.Equal(1f, bot.Throttle);

        bot.Checker = zone;
        race.Runner.Step();
        Assert.False(zone.IsFree);
        Assert.True(bot._stupidTimer > 0f);
        Assert.False(bot.Handbrake);
        Assert.Equal(1f, bot.Throttle);
    }

    public static TheoryData<float, float, float, string, bool, string?> SuicideCases() => new()
    {
        // lead over the player, minimum lead, chance, cohort, zone is an obstacle lane, expected line
        { 10f, 20f, 99f, "Control", true, null },
        { 30f, 20f, 99f, "Control", true, "TIME TO DIE" },
        { 30f, 20f, -1f, "Control", true, "I AM TOO YOUNG" },
        { 30f, 20f, 99f, "Control", false, "TIME TO DIE" },
        { -5f, -10f, 99f, "Control", true, "TIME TO DIE" },
        { -5f, -10f, 99f, "BotsFollowTwo", true, null },
        { 5f, -10f, 99f, "BotsFollowTwo", true, "TIME TO DIE" },
    };

    [Theory]
    [MemberData(nameof(SuicideCases))]
    public void A_bot_entering_a_zone_decides_on_suicide_only_far_enough_ahead(
        float lead, float minimumLead, float chance, string cohort, bool obstacleLane, string? expected)
    {
        using var race = new RaceFixture(
            d =>
            {
                d._botSuicideDistance = minimumLead;
                d._botSuicideProbability = chance;
                d._botSuicideDelay = 2f;
            },
            cohort: cohort);
        var player = race.BuildCar("Player", player: true, PlayerSpot);
        var bot = race.BuildCar("Bot", player: false, BotSpot);
        race.Runner.Step(2);
        // The lead is the bot's distance minus that of the car the director knows as the player's,
        // so this link and both distances are set by hand: a lead of 30 puts the bot at 130
        // against 100.
        race.Director._playerSmash = player.Smash;
        player.Smash.CurrentDistance = 100f;
        bot.Smash.CurrentDistance = 100f + lead;

        // The zone appears around the standing bot, which counts as entering it without any
        // driving.
        var zone = RaceFixture.Box("Lane", BotSpot + new Vector3(0f, 0.8f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        if (obstacleLane)
        {
            zone.AddComponent<FreespaceChecker>();
        }

        race.Runner.Step(2);

        Assert.Equal(expected == "TIME TO DIE" ? 1 : 0, race.CountLog("TIME TO DIE"));
        Assert.Equal(expected == "I AM TOO YOUNG" ? 1 : 0, race.CountLog("I AM TOO YOUNG"));
        // The decision is logged in any zone, but the suicide timer starts only in one with a
        // FreespaceChecker. The count of exactly 1 after two frames inside shows that the bot
        // decides on entry, not per frame.
        var braking = expected == "TIME TO DIE" && obstacleLane;
        Assert.Equal(braking, bot.Vehicle._suicideTimer > 0f);
        Assert.InRange(bot.Vehicle._suicideTimer, 0f, 2f);
    }

    [Fact]
    public void A_suicide_chance_of_0_still_lets_about_one_bot_in_a_hundred_stop_and_it_then_brakes_in_the_lane()
    {
        const int entries = 1500;
        using var race = new RaceFixture(d =>
        {
            d._botSuicideDistance = 0f;
            d._botSuicideProbability = 0f;
            d._botSuicideDelay = 0.5f;
        });
        var player = race.BuildCar("Player", player: true, PlayerSpot);
        var bot = race.BuildCar("Bot", player: false, BotSpot);
        race.Runner.Step(2);
        race.Director._playerSmash = player.Smash;

        var zone = RaceFixture.Box("Lane", BotSpot + new Vector3(0f, 0.8f, 50f), new Vector3(3f, 2f, 3f), trigger: true);
        zone.AddComponent<FreespaceChecker>();
        var inside = BotSpot + new Vector3(0f, 0.8f, 0f);
        var outside = BotSpot + new Vector3(0f, 0.8f, 50f);
        var braked = 0;
        for (var i = 0; i < entries; i++)
        {
            zone.transform.position = inside;
            race.Runner.Step();
            if (bot.Vehicle._suicideTimer > 0f)
            {
                braked++;
                // The delay of 0.5 s lasts 30 frames, so without this reset one stop would be
                // counted again on the following entries.
                bot.Vehicle._suicideTimer = 0f;
            }

            // The zone must leave the bot for a frame, or the next pass would not be a new entry
            // and would draw nothing.
            zone.transform.position = outside;
            race.Runner.Step();
        }

        var died = race.CountLog("TIME TO DIE");
        Assert.Equal(entries, died + race.CountLog("I AM TOO YOUNG"));
        // One in a hundred of 1500 entries is 15; the band leaves room for chance.
        Assert.InRange(died, 5, 35);
        Assert.Equal(died, braked);

        // While its suicide timer runs a racing bot brakes even on a clear road.
        RaceFixture.Race();
        race.Runner.Step(10);
        Assert.False(bot.Vehicle.Handbrake);
        bot.Vehicle._suicideTimer = 0.5f;
        race.Runner.Step();
        Assert.True(bot.Vehicle.Handbrake);
        Assert.Equal(0f, bot.Vehicle.Throttle);
        // 0.6 s is longer than the 0.5 s on the timer, so the brake must be off again.
        race.Runner.RunSeconds(0.6f);
        Assert.False(bot.Vehicle.Handbrake);
    }
}
