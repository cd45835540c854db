/*
 * Checks how the player's input reaches the car: holding the screen, a key or the trigger axis
 * releases the handbrake and drives, letting go brakes. The tests put the car into a known state,
 * change one condition, step a few frames and read the handbrake again. They also cover what
 * overrides a hold (race state, drive-off lock, pending boost teleport, finish), the haptic pulses
 * while braking, and the speed shown on the HUD.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Vehicle;

[Collection("Engine")]
public sealed class PlayerControlTests
{
    private static readonly Vector3 Start = new(0f, 0.3f, 0f);

    /// <summary>
    /// Each value names a condition and whether the screen is held. A new value needs a row in the
    /// theory below and, unless plain driving is meant, a case in its switch.
    /// </summary>
    public enum Situation
    {
        CountdownHeld,
        RacingHeld,
        RacingReleased,
        DriveOffLockHeld,
        FinishedHeld,
        BoostTeleportPendingHeld,
    }

    /// <summary>
    /// Hold to ride: the player's car starts each case driving off (racing, held); then the
    /// situation of the row holds for a few frames.
    /// </summary>
    [Theory]
    [InlineData(Situation.CountdownHeld, true)]
    [InlineData(Situation.RacingHeld, false)]
    [InlineData(Situation.RacingReleased, true)]
    [InlineData(Situation.DriveOffLockHeld, true)]
    [InlineData(Situation.FinishedHeld, true)]
    [InlineData(Situation.BoostTeleportPendingHeld, false)]
    public void Hold_to_ride_releases_the_brake_only_while_held_during_the_race(Situation situation, bool handbrake)
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, Start);
        race.Runner.Step(30);
        Assert.True(race.Director.HoldToRideEnabled);
        Assert.True(car.Vehicle.Handbrake, "before the race the car waits braked");

        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.Step(3);
        // The car must be driving before the situation is applied, so that a handbrake found later
        // was caused by it.
        Assert.False(car.Vehicle.Handbrake);
        Assert.Equal(1f, car.Vehicle.Throttle);

        switch (situation)
        {
            case Situation.CountdownHeld:
                // Leaving the race state is what brakes here: the screen stays held, but the state
                // is no longer GameProcess.
                RaceFixture.Menu();
                break;
            case Situation.RacingReleased:
                RaceFixture.Touch(false);
                break;
            case Situation.DriveOffLockHeld:
                // The lock of 1 s far outlasts the five frames (about 0.08 s) before the assert.
                car.Vehicle.ThrottleDisableTimer = 1f;
                break;
            case Situation.FinishedHeld:
                car.Smash._finished = true;
                break;
            case Situation.BoostTeleportPendingHeld:
                // A pending teleport only keeps a braked car from driving off; it brakes nothing.
                race.PendTeleport();
                break;
        }

        race.Runner.Step(5);
        Assert.Equal(handbrake, car.Vehicle.Handbrake);
        // The fixture creates the backlight switched off, so the car has to switch it along with
        // the brake.
        Assert.Equal(handbrake, car.Root.transform.Find("Backlight")!.gameObject.activeSelf);
        if (situation == Situation.FinishedHeld)
        {
            Assert.Equal(0f, car.Vehicle.Throttle);
        }
    }

    [Fact]
    public void Touching_before_the_countdown_ends_keeps_the_brake_on_and_the_car_drives_off_after_the_lock()
    {
        using var race = new RaceFixture(d => d._trhottleDelay = 0.5f);
        var car = race.BuildCar("Player", player: true, Start);
        race.PendTeleport();
        RaceFixture.Touch(true);
        race.Runner.Step(30);
        Assert.True(car.Vehicle.Handbrake);

        // The drive-off lock starts again when the race does, as after a respawn.
        RaceFixture.Race();
        car.Vehicle.ThrottleDisableTimer = 0.5f;
        // Two holds are peeled off in turn. At 0.4 s the 0.5 s lock still runs; at 0.6 s it has
        // expired and only the pending teleport keeps the brake on, until NeedToBlink is cleared.
        race.Runner.RunSeconds(0.4f);
        Assert.True(car.Vehicle.Handbrake);
        race.Runner.RunSeconds(0.2f);
        Assert.True(car.Vehicle.Handbrake, "the boost teleport is still pending");

        race.Director.NeedToBlink = false;
        race.Runner.Step(2);
        Assert.False(car.Vehicle.Handbrake);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickTrigger)]
    public void Space_and_the_gamepad_trigger_hold_like_the_screen(KeyCode key)
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, Start);
        race.Runner.Step(10);
        RaceFixture.Race();
        race.Runner.Step(3);
        Assert.True(car.Vehicle.Handbrake);

        Input.SetKey(key, true);
        race.Runner.Step(3);
        Assert.False(car.Vehicle.Handbrake);
        // The key is released and the axis pressed without a frame between them, so from here the
        // axis alone must keep the car driving.
        Input.SetKey(key, false);
        Input.SetAxis("Trigger", 1f);
        race.Runner.Step(3);
        Assert.False(car.Vehicle.Handbrake, "the analogue trigger axis holds too");
        Input.SetAxis("Trigger", 0f);
        race.Runner.Step(3);
        Assert.True(car.Vehicle.Handbrake);
    }

    [Theory]
    [InlineData(true, 72f, 4, 6)]
    [InlineData(true, 8f, 0, 0)]
    [InlineData(false, 72f, 0, 0)]
    public void Braking_pulses_the_haptics_ten_times_a_second_only_above_10_kmh_while_racing(bool racing, float kmh, int fewest, int most)
    {
        using var race = new RaceFixture();
        var car = race.BuildCar("Player", player: true, Start);
        race.Runner.Step(30);
        if (racing)
        {
            RaceFixture.Race();
        }

        race.Runner.Step(2);
        Assert.True(car.Vehicle.Handbrake);
        // The request count is a running total, so only the difference from this point matters.
        var before = Haptics.RequestCount;
        // Converts km/h to m/s: 72 becomes 20 and 8 becomes about 2.2.
        car.Body.velocity = car.Transform.forward * (kmh / 3.6f);
        race.Runner.Step(2);
        Assert.True(car.Vehicle.Speed > kmh * 0.5f, "the car is moving as set");

        // Half a second of braking, with the speed held so the case stays what it says.
        for (var i = 0; i < 30; i++)
        {
            car.Body.velocity = car.Transform.forward * (kmh / 3.6f);
            race.Runner.Step();
        }

        // Ten pulses a second over the half second measured make 5, and one either way is allowed
        // for where the frames fall. The 8 km/h row stays under the threshold and must give none.
        Assert.InRange(Haptics.RequestCount - before, fewest, most);
    }

    [Fact]
    public void The_speed_readout_shows_whole_kmh()
    {
        using var race = new RaceFixture();
        using (BuildScope.Open())
        {
            // Building the HUD with this director is what fills its speed label, which is read
            // just below.
            HudScreen.Build(new GameObject("Canvas").AddComponent<SmashHeat.Engine.UI.Canvas>().transform, race.Director);
        }

        var label = race.Director._speedText!;
        var car = race.BuildCar("Player", player: true, Start);
        race.Runner.Step(10);
        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.RunSeconds(3f);

        var shown = int.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture);
        // The cast cuts the fraction off, so 47.9 has to show as 47, not 48. Parsing also fails if
        // the label holds a unit or decimals.
        Assert.Equal((int)car.Vehicle.Speed, shown);
        Assert.True(shown > 20);
    }
}
