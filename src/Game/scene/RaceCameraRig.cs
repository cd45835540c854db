/// <summary>
/// The race's cameras: the drawing camera with its brain and the listener, the race rig
/// behind the player's car, the boost rig that watches the teleport ghost, and the camera
/// animator whose layers are the scripted camera moves.
/// </summary>
public sealed class RaceCameraRig
{
    public const string BaseLayer = "Base";

    /// <summary>Animator layers by index: what the cars' death layer and the levels' camera zones refer to.</summary>
    public const int CrashLayerIndex = 1;
    public const int LowLayerIndex = 2;
    public const int HighLayerIndex = 3;

    public static readonly string[] MoveLayers = { "Crash", "Low", "High" };

    /// <summary>Where each move layer takes the camera, in its own axes (x right, y up, z forward), and its turn.</summary>
    private static readonly (Vector3 Position, Vector3 Euler)[] MovePoses =
    {
        // The crash: low and off to the right, turned back towards the wreck (the look-at aims
        // from the unmoved spot), so its dented nose and side are seen as it flies on.
        (new Vector3(4.5f, -2f, 3f), new Vector3(-4f, -30f, 0f)),
        (new Vector3(1.5f, -1.8f, 2.5f), new Vector3(-6f, -6f, 0f)),
        (new Vector3(0f, 7f, -4f), new Vector3(20f, 0f, 0f)),
    };

    /// <summary>Horizontal field of view, degrees, a narrow window still shows: the grid's three cars.</summary>
    public const float MinAcross = 50f;

    public required Camera Camera;
    public required AudioListener Listener;
    public required CameraFollow Follow;
    public required VirtualCamera Race;
    public required VirtualCamera Boost;
    public required Animator Animator;

    public static RaceCameraRig Build()
    {
        var main = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = 62f;

        // On a tall window the bots beside the player on the grid stay in the picture.
        camera.minHorizontalFieldOfView = MinAcross;
        camera.farClipPlane = 600f;
        main.AddComponent<CameraBrain>();
        var listener = main.AddComponent<AudioListener>();
        main.AddComponent<AudioListenerDisabler>();

        var root = new GameObject("RaceCamera");
        var race = Rig(root, "RaceRig", priority: 10);
        race.followOffset = new Vector3(0f, 3.9f, -8.8f);
        race.trackedObjectOffset = new Vector3(0f, 0.8f, 5f);
        race.positionDamping = new Vector3(0.25f, 0.35f, 0.15f);
        race.rotationDamping = 0.12f;
        race.fieldOfView = 62f;

        var boost = Rig(root, "BoostRig", priority: 20);
        boost.followOffset = new Vector3(0f, 6f, -12f);
        boost.fieldOfView = 70f;
        boost.gameObject.SetActive(false);

        var moves = new GameObject("CameraMoves");
        moves.transform.SetParent(root.transform, false);
        var animator = moves.AddComponent<Animator>();
        animator.AddState(CameraFollow.DefaultState, new AnimationClip(CameraFollow.DefaultState));
        animator.AddState(LevelManager.PressStartState, new AnimationClip(LevelManager.PressStartState));
        for (var i = 0; i < MoveLayers.Length; i++)
        {
            animator.AddLayer(MoveLayers[i]);
            var pose = new GameObject(MoveLayers[i]);
            pose.transform.SetParent(moves.transform, false);
            pose.transform.localPosition = MovePoses[i].Position;
            pose.transform.localRotation = Quaternion.Euler(MovePoses[i].Euler.X, MovePoses[i].Euler.Y, MovePoses[i].Euler.Z);
        }

        var follow = root.AddComponent<CameraFollow>();
        follow.RaceCamera = race;
        follow.BoostCamera = boost;
        follow.CameraAnimator = animator;
        return new RaceCameraRig { Camera = camera, Listener = listener, Follow = follow, Race = race, Boost = boost, Animator = animator };
    }

    private static VirtualCamera Rig(GameObject root, string name, int priority)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.position = new Vector3(0f, 4f, 10f);
        var rig = go.AddComponent<VirtualCamera>();
        rig.priority = priority;
        return rig;
    }
}
