/*
 * Turns the car's current throttle, steering and handbrake into wheel torques and body forces,
 * once per physics step. Step is the entry point: it refreshes speed first, then the player's
 * axes, then sets the wheels, and only then adds boost, drift and downforce. Throttle comes from
 * the car's frame update, and results such as speed and remaining boost stay on the car for the
 * next step. A jump request from an airborne player ends the step early.
 */
namespace VehicleBehaviour;

/// <summary>
/// One physics step of a car: the race pace push, the speed reading, the player's optional
/// axes, steering, wheel torques from throttle and handbrake, jump, boost, drift and
/// downforce. It works on the car's own fields; the car calls it from its physics step.
/// </summary>
internal static class WheelPhysics
{
    /// <summary>Motor torque that keeps idle wheel colliders awake.</summary>
    public const float IdleTorque = 0.0001f;

    public static void Step(WheelVehicle car, Rigidbody rb)
    {
        var racing = GameStateManager.State == GameState.GameProcess;
        var t = car.transform;
        var forward = t.forward;
        // Speed here is still the previous step's reading. With a speed multiplier of 1 the limit
        // is 300 km/h, above which the push stops.
        if (racing && car.speed <= car._maxSpeed && car.IsGrounded)
        {
            // The race pace: a steady push, whatever the pedals say.
            rb.AddForce(forward * (car.boostForce * car._speedMult));
        }

        if (!racing)
        {
            // Set through the property so the brake lights follow; ApplyWheelTorques then brakes
            // every wheel.
            car.Handbrake = true;
        }

        var velocity = rb.velocity;

        // A car moved along the centre line has no body velocity; its speed is the one it is moved at.
        car.speed = (car._isPhysicalCar ? Vector3.Dot(velocity, forward) : car._currentTransformSpeed) * 3.6f;

        if (car.isPlayer)
        {
            car.boosting = car.GetInput(car.boostInput) > 0.5f;
            car.steering = car.turnInputCurve.Evaluate(car.GetInput(car.turnInput)) * car.steerAngle;
            // The squared length avoids a root: 100 means drifting needs more than 10 m/s, or 36
            // km/h.
            car.drift = car.GetInput(car.driftInput) > 0f && velocity.LengthSquared() > 100f;
            car.jumping = car.GetInput(car.jumpInput) != 0f;
        }

        car.trackAssist.Steer(car, racing);
        ApplyWheelTorques(car);

        var up = t.up;
        if (car.jumping && car.isPlayer)
        {
            if (!car.IsGrounded)
            {
                return;
            }

            rb.velocity += up * car.jumpVel;
        }

        Boost(car, rb, forward);
        Drift(car, rb, t, up);
        rb.AddForce(-up * (car.speed * car.downforce));
    }

    private static void ApplyWheelTorques(WheelVehicle car)
    {
        var turnWheel = car.turnWheel;
        for (var i = 0; i < turnWheel.Length; i++)
        {
            var wheel = turnWheel[i];
            // Closes a fixed share of the gap each step: at 0.2, a target of 30 degrees gives 6,
            // then 10.8.
            wheel.steerAngle = Mathf.Lerp(wheel.steerAngle, car.steering, car.steerSpeed);
        }

        var wheels = car.wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            // Cleared first because the driving branch sets no brake torque, so the last step's
            // braking would otherwise persist.
            wheels[i].brakeTorque = 0f;
        }

        var speed = car.speed;
        // Throttle against the direction of travel brakes, except below 4 km/h, where it drives so
        // the car can change direction.
        var throttle = car.throttle;
        if (car.handbrake)
        {
            for (var i = 0; i < wheels.Length; i++)
            {
                wheels[i].motorTorque = IdleTorque;
                wheels[i].brakeTorque = car.brakeForce;
            }
        }
        else if (MathF.Abs(speed) < 4f || Mathf.Sign(speed) == Mathf.Sign(throttle))
        {
            var driveWheel = car.driveWheel;
            if (driveWheel.Length > 0)
            {
                // The torque is shared among the driven wheels: at 50 km/h the default curve gives
                // 300, so two wheels get 150 each at full throttle and multiplier 1.
                var torque = throttle * car.motorTorque.Evaluate(speed) * car._accelerationMult / driveWheel.Length;
                for (var i = 0; i < driveWheel.Length; i++)
                {
                    driveWheel[i].motorTorque = torque;
                }
            }
        }
        else
        {
            var brake = MathF.Abs(throttle) * car.brakeForce;
            for (var i = 0; i < wheels.Length; i++)
            {
                wheels[i].brakeTorque = brake;
            }
        }
    }

    private static void Boost(WheelVehicle car, Rigidbody rb, Vector3 forward)
    {
        var particles = car.boostParticles;
        if (car.boosting && car.allowBoost && car.boost > 0.1f)
        {
            rb.AddForce(forward * car.boostForce);
            // Boost is counted in seconds of use and never drops below zero.
            car.boost = MathF.Max(car.boost - Time.fixedDeltaTime, 0f);
            // The first emitter stands for the whole set; testing that it is idle keeps the sound
            // from restarting every step.
            if (particles.Length > 0 && particles[0] is { IsDestroyed: false } first && !first.isPlaying)
            {
                for (var i = 0; i < particles.Length; i++)
                {
                    particles[i]?.Play();
                }

                if (car.boostSource is not null && car.boostClip is not null)
                {
                    car.boostSource.PlayOneShot(car.boostClip);
                }
            }
        }
        else if (particles.Length > 0 && particles[0] is { IsDestroyed: false } first && first.isPlaying)
        {
            for (var i = 0; i < particles.Length; i++)
            {
                particles[i]?.Stop();
            }
        }
    }

    private static void Drift(WheelVehicle car, Rigidbody rb, Transform t, Vector3 up)
    {
        if (!car.drift || !car.allowDrift)
        {
            return;
        }

        var steering = car.steering;
        var steerAngle = car.steerAngle;
        var driftForce = -t.right;
        driftForce.Y = 0f;
        driftForce = driftForce.normalized;
        if (steering != 0f && steerAngle != 0f)
        {
            // Example: mass 1000, 70 km/h, full throttle and half lock give 5000, towards the
            // car's left for positive steering.
            driftForce *= rb.mass * car.speed / 7f * car.throttle * steering / steerAngle;
        }

        var turn = steerAngle != 0f ? steering / steerAngle : 0f;
        rb.AddForce(driftForce * car.driftIntensity);
        // VelocityChange ignores mass, so full lock at intensity 1 adds 0.1 rad/s of spin per
        // step.
        rb.AddTorque(up * (0.1f * turn * car.driftIntensity), ForceMode.VelocityChange);
    }
}
