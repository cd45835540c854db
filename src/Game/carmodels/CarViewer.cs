using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// Moves the car viewer's camera: one car of the row at a time, from one of a few views, the
/// first of them the race's chase camera (behind and above, as the race camera follows).
/// </summary>
public sealed class CarViewer : Behaviour
{
    /// <summary>Each view: its name, the camera's place and the point it looks at, both from the car (facing +z).</summary>
    public static readonly (string Name, Vector3 Eye, Vector3 Look, float Fov)[] Views =
    {
        ("Chase", new Vector3(0f, 3.9f, -8.8f), new Vector3(0f, 0.8f, 5f), 62f),
        ("Behind", new Vector3(2.2f, 1.9f, -5.4f), new Vector3(0f, 0.7f, 0f), 50f),
        ("Garage", new Vector3(3.6f, 1.7f, 4.6f), new Vector3(0f, 0.6f, 0f), 50f),
        ("Side", new Vector3(7.5f, 1.2f, 0f), new Vector3(0f, 0.7f, 0f), 45f),
        ("Front", new Vector3(0f, 1.3f, 6.8f), new Vector3(0f, 0.7f, 0f), 45f),
    };

    public List<GameObject> Cars = new();

    public Camera? View;

    public Text? Title;

    [NonSerialized] private int _car;
    [NonSerialized] private int _view;
    [NonSerialized] private bool _braking;

    protected override void Update()
    {
        if (Cars.Count == 0)
        {
            return;
        }

        var changed = true;
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            _car = (_car + 1) % Cars.Count;
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            _car = (_car + Cars.Count - 1) % Cars.Count;
        }
        else if (Input.GetKeyDown(KeyCode.V))
        {
            _view = (_view + 1) % Views.Length;
        }
        else if (Input.GetKeyDown(KeyCode.B))
        {
            _braking = !_braking;
        }
        else
        {
            changed = false;
        }

        if (changed)
        {
            Show();
        }
    }

    /// <summary>Puts the camera at the chosen view of the chosen car and names both.</summary>
    public void Show()
    {
        if (Cars.Count == 0 || View is null)
        {
            return;
        }

        var car = Cars[_car].transform;
        var (name, eye, look, fov) = Views[_view];

        // The chase camera keeps the race's offsets; the close views step back from a long car.
        var length = CarContent.Model(Cars[_car].name)?.Body.length ?? 4f;
        var away = _view == 0 ? 1f : MathF.Max(1f, length / 4f);
        View.fieldOfView = fov;
        View.transform.position = car.TransformPoint(eye * away);
        View.transform.LookAt(car.TransformPoint(look));
        for (var i = 0; i < Cars.Count; i++)
        {
            // From the chase camera the others stand beside it as on the grid; closer views show the car alone.
            Cars[i].SetActive(i == _car || _view == 0);
            Cars[i].GetComponent<WheelVehicle>()?._backlight?.SetActive(_braking);
        }

        if (Title is not null)
        {
            Title.text = CarContent.Title(Cars[_car].name) + " \u00b7 " + name;
        }
    }
}
