/// <summary>Keeps the testing panel's view camera beside the player's car, looking at it.</summary>
public sealed class SideViewCamera : Behaviour
{
    public static readonly Vector3 Offset = new(9f, 3.5f, -2f);

    protected override void LateUpdate()
    {
        var director = LevelManager.Instance;
        if (!director || director!.PlayerCar is not { } car || !car)
        {
            return;
        }

        var target = car.transform.position;
        transform.position = target + Offset;
        transform.LookAt(target);
    }
}
