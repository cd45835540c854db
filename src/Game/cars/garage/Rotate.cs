/// <summary>Turns its object at a steady rate: the garage's turntable.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 rotation;

    /// <summary>About the object's own axes rather than the world's.</summary>
    public bool local;

    /// <summary>Turn <see cref="rotation"/> by a random rotation before the first frame.</summary>
    public bool randomize;

    protected override void Start()
    {
        if (randomize)
        {
            var turn = Quaternion.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));
            rotation = Vector3.Transform(rotation, turn);
        }
    }

    protected override void Update() => transform.Rotate(rotation * Time.deltaTime, local);
}
