using SmashHeat.Engine.UI;

/// <summary>
/// The "cars" scene: every car model standing in a row, looked at one at a time from the race's
/// chase camera, from behind, from the garage's angle, from the side and from the front. Left
/// and Right pick the car, V the view, B switches the brake lights.
/// </summary>
public static class CarViewerScene
{
    public const string SceneName = "cars";

    /// <summary>Distance between two cars of the row, metres: about the grid's.</summary>
    public const float Spacing = 3.6f;

    public static void Build()
    {
        ShowroomLight.Set();
        CarContent.Load();

        var asphalt = new Material(new Color(0.26f, 0.27f, 0.29f)) { name = "Asphalt", glossiness = 0.2f };
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(200f, 200f, 4, 4);
        ground.AddComponent<MeshRenderer>().sharedMaterial = asphalt;

        var viewer = new GameObject("CarViewer").AddComponent<CarViewer>();
        var models = CarContent.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var at = new Vector3((i - (models.Count - 1) * 0.5f) * Spacing, 0f, 0f);
            var car = Resources.Load(CarContent.CarPath + models[i].Name)!.Build(at, Quaternion.Identity);
            DisplayCar.Prepare(car);
            viewer.Cars.Add(car);
        }

        var canvas = UiBuilder.CreateCanvas("CarViewerUI");
        var title = UiBuilder.CreateText("Title", canvas.transform, "", 54, Color.white);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 90f));
        title.fontStyle = FontStyle.Bold;
        title.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.7f);
        viewer.Title = title;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.minHorizontalFieldOfView = RaceCameraRig.MinAcross;
        camera.farClipPlane = 300f;
        viewer.View = camera;
        viewer.Show();
    }
}
