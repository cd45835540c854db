namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// A crash in a real race of the game scene: the player's car at speed meets a crate dropped
/// ahead of it (the developer key's crate). The wreck takes over with the car's momentum,
/// dents where it hit, keeps its wheels, shoves the light crate on, and the speedometer follows it.
/// </summary>
[Collection("Engine")]
public sealed class RaceCrashTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private bool RunUntil(Func<bool> done, float seconds) => _fx.Runner.RunUntil(done, (int)(seconds / Frame));

    [Fact]
    public void The_race_wreck_flies_on_dents_at_the_front_keeps_its_wheels_and_shoves_a_light_crate()
    {
        Assert.True(RunUntil(() => _fx.Director.PlayerCar is not null, 5f));
        var d = _fx.Director;
        d.SetCountdown();
        Assert.True(RunUntil(() => GameStateManager.State == GameState.GameProcess, 10f));
        Input.SetAxis(RaceSimulation.TriggerAxis, 1f);
        var car = d.PlayerCar!;
        var vehicle = _fx.PlayerVehicle!;
        Assert.True(RunUntil(() => vehicle.Speed > 60f, 10f), "the car gets up to speed");

        Mesh? mesh = null;
        Material? material = null;
        var crate = DeveloperObstacle.Drop(car.transform, 12f, ref mesh, ref material);
        var crateStart = crate.transform.position;
        var impactSpeed = 0f;
        Assert.True(RunUntil(() =>
        {
            impactSpeed = car.activeSelf ? vehicle.Speed : impactSpeed;
            return !car.activeSelf;
        }, 3f), "the car crashes into the crate");
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);

        var wreck = d.PlayerSmash!.CurrentDeformMesh!;
        var body = wreck.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Length() * 3.6f > impactSpeed * 0.5f, "the wreck carries the car's momentum");
        Assert.Same(body, d.PlayerSmash.FlyingWreck);

        _fx.Runner.Step((int)(0.6f / Frame));

        // Dented where it hit: the front, not the back.
        var deformer = wreck.GetComponent<MeshDeformer>()!;
        var before = deformer.baseMesh!.VertexSpan.ToArray();
        var after = deformer.deformingMesh!.VertexSpan.ToArray();
        float front = 0f, back = 0f, nose = before.Max(v => v.Z);
        for (var i = 0; i < before.Length; i++)
        {
            var moved = Vector3.Distance(before[i], after[i]);
            if (before[i].Z > nose * 0.5f)
            {
                front = MathF.Max(front, moved);
            }
            else if (before[i].Z < -nose * 0.5f)
            {
                back = MathF.Max(back, moved);
            }
        }

        Assert.True(front > 0.05f, $"the nose is dented ({front:0.000} m)");
        Assert.True(front > back * 2f, $"the dent is at the front ({front:0.000} m) more than at the back ({back:0.000} m)");

        // The wheels stay on the wreck; the bumpers are what break off.
        var wheels = wreck.transform.Find(WreckParts.WheelsName)!;
        Assert.Equal(4, wheels.childCount);
        Assert.All(CarBuilder.WheelNames, n => Assert.NotNull(wheels.Find(n)));
        Assert.Null(wheels.GetComponentInChildren<Rigidbody>(true));

        // The crate is light: it was shoved on down the track, not left standing.
        var pushed = Vector3.Dot(crate.transform.position - crateStart, car.transform.forward);
        Assert.True(pushed > 2f, $"the crate moved {pushed:0.0} m");

        // The speedometer reads the wreck as it slows, not the impact speed it had.
        _fx.Runner.Step((int)(0.6f / Frame));
        var wreckSpeed = body.velocity.Length() * 3.6f;
        Assert.True(wreckSpeed < impactSpeed - 3f, $"the wreck slows ({wreckSpeed:0} km/h after {impactSpeed:0})");
        Assert.InRange(int.Parse(d._speedText!.text), (int)wreckSpeed - 3, (int)wreckSpeed + 3);
    }
}
