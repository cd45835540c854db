using VehicleBehaviour;

/// <summary>
/// Turns a fresh copy of a race car template into a car for the turntable: it stands still
/// (kinematic body), does not drive, sound its engine or crash, and shows no name label.
/// Its configuration stays live: the display cars are the registered cars.
/// </summary>
public static class DisplayCar
{
    /// <summary>Name of the world-space label (name and flag) above a car.</summary>
    public const string LabelName = "NameLabel";

    public static void Prepare(GameObject car)
    {
        foreach (var body in car.GetComponentsInChildren<Rigidbody>(true))
        {
            body.isKinematic = true;
        }

        foreach (var vehicle in car.GetComponentsInChildren<WheelVehicle>(true))
        {
            vehicle.enabled = false;
        }

        foreach (var sound in car.GetComponentsInChildren<EngineSoundManager>(true))
        {
            sound.enabled = false;
        }

        foreach (var smash in car.GetComponentsInChildren<Smash>(true))
        {
            smash.enabled = false;
        }

        foreach (var source in car.GetComponentsInChildren<AudioSource>(true))
        {
            source.Stop();
            source.playOnAwake = false;
        }

        foreach (var particles in car.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            particles.playOnAwake = false;
        }

        car.transform.FindDeep(LabelName)?.gameObject.SetActive(false);
    }
}
