/*
 * Drives whole cars through the simulation and checks how they move: speeding up and stopping on a
 * straight road, engine sound around a respawn, movement along the centre line without physics,
 * and lane keeping on a curved level. Each test builds a RaceFixture, lets the cars settle for
 * some frames, starts the race, then holds or releases the screen and measures position and speed.
 * Cars head towards -z, so progress shows as a falling z. Glide and Gentle replace a car's tuning
 * while it is built, to give round numbers or a pace the bends allow.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Vehicle;

[Collection("Engine")]
public sealed class DrivingTests
{
    [Fact]
    public void A_physical_car_on_a_straight_road_accelerates_while_held_brakes_when_released_and_stays_on_the_road()
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, new Vector3(0f, 0.3f, 0f));
        // The car is placed slightly off its resting height and needs this second to settle on its
        // suspension before a speed near 0 can be expected.
        race.Runner.RunSeconds(1f);
        Assert.True(car.Vehicle.IsGrounded);
        Assert.InRange(car.Kmh, -0.5f, 0.5f);
        Assert.Same(car.Sound.idle, car.Sound.Source!.clip);

        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.RunSeconds(2f);
        var early = car.Kmh;
        race.Runner.RunSeconds(3f);
        var fast = car.Kmh;
        Assert.True(early > 20f, $"the car gets going ({early} km/h after 2 s)");
        Assert.True(fast > early + 20f, $"and keeps accelerating ({fast} km/h after 5 s)");
        // Compares the controller's own reading with the speed measured from the body, rounded to
        // whole km/h.
        Assert.Equal(fast, car.Vehicle.Speed, 0);
        Assert.True(car.Transform.position.Z < -60f, "it drives towards -z");
        Assert.InRange(car.Transform.position.X, -0.5f, 0.5f);
        Assert.True(car.Transform.up.Y > 0.99f, "on its wheels");
        Assert.Same(car.Sound.rolling, car.Sound.Source!.clip);
        Assert.True(car.Sound.Source.pitch > car.Sound.minPitch, "the engine pitch rises with speed");

        RaceFixture.Touch(false);
        race.Runner.Step(3);
        Assert.True(car.Vehicle.Handbrake);
        Assert.All(car.Vehicle.wheels, w => Assert.Equal(car.Vehicle.brakeForce, w.brakeTorque));
        // Since z falls as the car advances, start minus end is the braking distance. Requiring
        // more than 5 m rules out a car that is simply frozen in place.
        var brakeStart = car.Transform.position.Z;
        Assert.True(race.RunUntil(() => car.Kmh < 2f, 6f), $"the car stops ({car.Kmh} km/h left)");
        Assert.True(brakeStart - car.Transform.position.Z > 5f);
        Assert.InRange(car.Transform.position.X, -0.5f, 0.5f);
        Assert.True(car.Transform.up.Y > 0.99f);
        Assert.All(car.Vehicle.wheels, w => Assert.True(w.isGrounded));
        // The car counts as stopped below 2 km/h; a few more frames let the sound go back to the
        // idle clip.
        race.Runner.Step(5);
        Assert.Same(car.Sound.idle, car.Sound.Source!.clip);
    }

    [Fact]
    public void After_a_respawn_the_engine_and_the_brake_squeal_stay_silent_for_0_4_seconds()
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, new Vector3(0f, 0.3f, 0f));
        // The fixture builds the car itself, so the director must be told which car, crash
        // component and start position its respawn applies to.
        race.Director._playerCar = car.Root;
        race.Director._playerSmash = car.Smash;
        race.Director._playerCarStartPosition = car.Transform.position;
        race.Runner.Step(10);
        Assert.True(car.Sound.Source!.isPlaying);

        RaceFixture.Race();
        car.Root.SetActive(false);
        race.Runner.Step();
        race.Director.Respawn(false);
        // The squeal is started on purpose, so that the silence asserted below has something to
        // suppress.
        car.Sound.BrakeSource!.Play();

        var silentFrames = 0;
        // The limit of 60 frames ends the loop if the timer does not run down. If it was not set
        // at all, the count stays 0 and fails the range below.
        while (car.Sound._disableTimer > 0f && silentFrames < 60)
        {
            race.Runner.Step();
            // The timer is read again because the last step may use it up and restart the engine
            // sound within the same frame.
            if (car.Sound._disableTimer > 0f)
            {
                Assert.False(car.Sound.Source.isPlaying);
                Assert.False(car.Sound.BrakeSource.isPlaying);
            }

            silentFrames++;
        }

        // 0.4 s at 60 frames a second.
        Assert.InRange(silentFrames, 24, 25);
        Assert.True(car.Sound.Source.isPlaying);
    }

    [Fact]
    public void Without_physics_the_player_car_keeps_its_speed_while_braking_and_a_bot_slows_down_both_along_the_line_in_their_lanes()
    {
        using var race = new RaceFixture(physics: false);
        var player = race.BuildCar("Player", player: true, new Vector3(0f, 0.5f, 0f), configure: Glide);
        var bot = race.BuildCar("Bot", player: false, new Vector3(3f, 0.5f, 0f), configure: Glide);
        race.Runner.Step(3);
        Assert.False(player.Vehicle.IsPhysicalCar);
        Assert.True(player.Body.isKinematic);

        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.RunSeconds(3f);
        // At 10 m/s² the cap of 20 m/s is reached after 2 s, so 3 s is enough. 20 m/s is 72 km/h.
        Assert.Equal(20f, player.Vehicle._currentTransformSpeed, 2);
        Assert.Equal(20f, bot.Vehicle._currentTransformSpeed, 2);
        Assert.Equal(72f, player.Vehicle.Speed, 1);

        // A lane ahead of the bot is taken; the player lets go.
        var zone = RaceFixture.Box("Lane", new Vector3(3f, 1f, -400f), new Vector3(3f, 2f, 20f), trigger: true).AddComponent<FreespaceChecker>();
        RaceFixture.MovingObstacle("Truck", new Vector3(3f, 1f, -400f));
        // The checker gets a frame to notice the truck before the bot is pointed at it. The zone
        // lies far ahead, so the bot brakes because of the assignment, not because it arrived.
        race.Runner.Step();
        bot.Vehicle.Checker = zone;
        RaceFixture.Touch(false);
        var playerBefore = player.Smash.CurrentDistance;
        race.Runner.RunSeconds(1f);

        Assert.True(player.Vehicle.Handbrake);
        Assert.Equal(20f, player.Vehicle._currentTransformSpeed, 2);
        // One second at an unchanged 20 m/s covers 20 m, although the handbrake is on.
        Assert.Equal(20f, player.Smash.CurrentDistance - playerBefore, 0);
        Assert.True(bot.Vehicle.Handbrake);
        // Braking at 40 m/s² takes the bot from 20 m/s to 0 in half a second, within the second
        // that was run.
        Assert.Equal(0f, bot.Vehicle._currentTransformSpeed);

        // Each car sits on the centre line at its distance, in its own lane, facing along the line.
        Assert.Equal(-player.Smash.CurrentDistance, player.Transform.position.Z, 2);
        Assert.Equal(0f, player.Transform.position.X, 2);
        Assert.Equal(-bot.Smash.CurrentDistance, bot.Transform.position.Z, 2);
        Assert.Equal(3f, bot.Transform.position.X, 2);
        Assert.True(Vector3.Dot(bot.Transform.forward, -Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// Tuning for cars moved without physics, chosen so that speeds and times can be worked out by
    /// hand: 2 s to full speed, 0.5 s to stop.
    /// </summary>
    private static void Glide(GameObject car)
    {
        var vehicle = car.GetComponent<WheelVehicle>()!;
        vehicle._transformSpeedAcceleration = 10f;
        vehicle._maxTransformSpeed = 20f;
        vehicle._transformBrake = 40f;
    }

    /// <summary>
    /// A curved level gives cars no steering of their own; the assist follows the centre line
    /// at the car's lane offset through both bends of an S.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)]
    [InlineData(false, -3f)]
    public void On_a_curved_level_a_car_that_only_drives_keeps_its_lane_through_the_bends(bool player, float lane)
    {
        using var race = new RaceFixture(curved: true);
        // Facing -z, a car has -x on its right, so a lane offset of 3 to the right means starting
        // at x = -3.
        var car = race.BuildCar(player ? "Player" : "Bot", player, new Vector3(-lane, 0.3f, 0f), configure: Gentle);
        race.Runner.RunSeconds(0.5f);
        Assert.Equal(lane, car.Vehicle.LaneOffset, 2);
        RaceFixture.Race();
        RaceFixture.Touch(true);

        var path = race.Spline.World();
        var worst = 0f;
        // The condition also does the measuring: each frame it projects the car onto the centre
        // line and keeps the largest distance from the lane. A car 3.4 m to the right in lane 3 is
        // 0.4 m off.
        var reached = race.RunUntil(
            () =>
            {
                var position = car.Transform.position;
                var along = path.GetClosestDistance(position, out var closest);
                var tangent = path.GetTangentAtDistance(along);
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
                worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(position - closest, right) - lane));
                return along > path.length - 20f;
            },
            60f);

        Assert.True(reached, "the car reaches the end of the line");
        Assert.True(worst < 1.2f, $"it stays within {worst} m of its lane");
        Assert.True(car.Transform.up.Y > 0.98f);
        // The two bends turn 40° each in opposite directions and cancel out. A dot product of 0.98
        // allows about 11° of error.
        Assert.True(Vector3.Dot(car.Transform.forward, -Vector3.UnitZ) > 0.98f, "it leaves the S heading -z again");
    }

    [Fact]
    public void On_a_curved_level_the_players_keys_move_the_lane_and_the_assist_keeps_the_new_one()
    {
        using var race = new RaceFixture(curved: true);
        var car = race.BuildCar("Player", player: true, new Vector3(0f, 0.3f, 0f), configure: Gentle);
        race.Runner.RunSeconds(0.5f);
        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.RunSeconds(3f);

        Input.SetKey(KeyCode.RightArrow, true);
        race.Runner.RunSeconds(0.5f);
        Input.SetKey(KeyCode.RightArrow, false);
        var lane = car.Vehicle.LaneOffset;
        Assert.True(lane > 0.3f, $"steering right moved the lane right ({lane} m)");

        race.Runner.RunSeconds(6f);
        var path = race.Spline.World();
        var position = car.Transform.position;
        var along = path.GetClosestDistance(position, out var closest);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.GetTangentAtDistance(along)));
        // Exact equality is intended: after the key is released the assist may steer the car, but
        // must not shift the stored lane. The car itself may stray 1.2 m from it.
        Assert.Equal(lane, car.Vehicle.LaneOffset);
        Assert.InRange(Vector3.Dot(position - closest, right), lane - 1.2f, lane + 1.2f);
    }

    /// <summary>A car that stays below the grip limit of the test bends.</summary>
    private static void Gentle(GameObject car)
    {
        var config = car.GetComponent<CarConfig>()!;
        // Both sets are changed, so the result does not depend on which one the car reads. Index 0
        // is speed and 1 is acceleration, in the order RaceFixture.Characteristics adds them.
        foreach (var set in new[] { config.CharacteristicsControl, config.CharacteristicsAB })
        {
            set.Characteristics[0].DefaultValue = 0.3f;
            set.Characteristics[1].DefaultValue = 1f;
        }
    }
}
