using SmashHeat.Engine.UI;
using Tarvex.Ombrel;

/// <summary>
/// Moves the race camera by hand: in rotation mode the sliders set where the camera sits
/// behind its target (the follow offset), in position mode the point it looks at (the tracked
/// object offset), each axis between the mode's minimum and maximum. While the toggle is on
/// the camera's animation stops, so nothing overrides the chosen offsets; they come back
/// after every respawn and between heats. A second camera shows the car from the side in a window.
/// </summary>
public sealed class CameraOption : TestingOption
{
    public static readonly Color ChosenModeColor = Color.FromHex("#FFC62E");

    public Button? CloseWindowButton;
    public Button? CameraButton;
    public Button? RotationButton;
    public Button? PositionButton;
    public GameObject? CameraWindow;
    public Camera? Camera;

    /// <summary>The panel's card and dim, out of the way while the window shows the view (the view draws under the interface).</summary>
    public GameObject[] HiddenWhileViewing = Array.Empty<GameObject>();

    /// <summary>Where the window's camera draws on the screen while the window is open (0..1 from the top left).</summary>
    public Rect WindowRect = new(0.55f, 0.18f, 0.4f, 0.2f);

    public VirtualCamera? VirtualCamera;
    public Animator? CameraAnimator;
    public Slider? XSlider;
    public Slider? YSlider;
    public Slider? ZSlider;
    public Vector3 MinRotation = new(-6f, 0.5f, -18f);
    public Vector3 MaxRotation = new(6f, 12f, -2f);
    public Vector3 MinPosition = new(-4f, -2f, -4f);
    public Vector3 MaxPosition = new(4f, 4f, 14f);

    [NonSerialized] private Vector3 _defaultFollowOffset;
    [NonSerialized] private Vector3 _defaultTrackedObjOffset;
    [NonSerialized] private float _defaultFov;
    [NonSerialized] private Vector3 _chosenFollowOffset;
    [NonSerialized] private Vector3 _chosenTrackedObjOffset;
    [NonSerialized] private bool _chosenOptionIsRotation = true;

    public override void Initialize()
    {
        CameraButton?.onClick.AddListener(OpenCameraWindow);
        CloseWindowButton?.onClick.AddListener(CloseCameraWindow);
        RotationButton?.onClick.AddListener(() => SwitchCameraOption(true));
        PositionButton?.onClick.AddListener(() => SwitchCameraOption(false));
        XSlider?.onValueChanged.AddListener(v => SliderChanged(v * Vector3.UnitX, _chosenOptionIsRotation, 0));
        YSlider?.onValueChanged.AddListener(v => SliderChanged(v * Vector3.UnitY, _chosenOptionIsRotation, 1));
        ZSlider?.onValueChanged.AddListener(v => SliderChanged(v * Vector3.UnitZ, _chosenOptionIsRotation, 2));
        SaveDefaults();
        _chosenFollowOffset = _defaultFollowOffset;
        _chosenTrackedObjOffset = _defaultTrackedObjOffset;
        SwitchCameraOption(_chosenOptionIsRotation);
        LevelManager.RestoreCustomCamera += RestoreChosenValues;
        Log.Info("CameraOption set");
    }

    public override void OnToggleSwitch(Toggle toggle)
    {
        if (CameraAnimator is not null)
        {
            CameraAnimator.enabled = !toggle.isOn;
        }

        base.OnToggleSwitch(toggle);
    }

    public void OpenCameraWindow()
    {
        if (Camera is not null)
        {
            Camera.rect = WindowRect;
            Camera.enabled = true;
        }

        CameraWindow?.SetActive(true);
        SetShown(HiddenWhileViewing, false);
    }

    public void CloseCameraWindow()
    {
        if (Camera is not null)
        {
            Camera.enabled = false;
        }

        CameraWindow?.SetActive(false);
        SetShown(HiddenWhileViewing, true);
    }

    public void SwitchCameraOption(bool rotation)
    {
        _chosenOptionIsRotation = rotation;
        Tint(RotationButton, rotation);
        Tint(PositionButton, !rotation);
        var m = ModeVector(rotation);
        var (min, max) = Range(rotation);
        XSlider?.SetValueWithoutNotify(Mathf.Clamp01(Mathf.InverseLerp(min.X, max.X, m.X)));
        YSlider?.SetValueWithoutNotify(Mathf.Clamp01(Mathf.InverseLerp(min.Y, max.Y, m.Y)));
        ZSlider?.SetValueWithoutNotify(Mathf.Clamp01(Mathf.InverseLerp(min.Z, max.Z, m.Z)));
    }

    /// <summary>A slider moved: <paramref name="offset"/> is its value along its own <paramref name="axis"/> (0 x, 1 y, 2 z).</summary>
    public void SliderChanged(Vector3 offset, bool rotation, int axis)
    {
        Log.Info("Change");
        var (min, max) = Range(rotation);
        var changed = GetOffset(offset, ModeVector(rotation), min, max, axis);
        if (VirtualCamera is not null)
        {
            if (rotation)
            {
                VirtualCamera.followOffset = changed;
            }
            else
            {
                VirtualCamera.trackedObjectOffset = changed;
            }
        }

        if (rotation)
        {
            _chosenFollowOffset = changed;
        }
        else
        {
            _chosenTrackedObjOffset = changed;
        }
    }

    /// <summary>
    /// <paramref name="main"/> with the slider's own axis set between the two limits; the other
    /// axes stay. The axis is named apart from the value, since a slider at 0 gives a zero vector.
    /// </summary>
    public Vector3 GetOffset(Vector3 offsetFromSlider, Vector3 main, Vector3 Min, Vector3 Max, int axis)
    {
        Log.Info("Min: " + Min + "\nMax: " + Max + "\nOffset from slider: " + offsetFromSlider);
        var result = main;
        switch (axis)
        {
            case 0:
                result.X = Mathf.Lerp(Min.X, Max.X, offsetFromSlider.X);
                break;
            case 1:
                result.Y = Mathf.Lerp(Min.Y, Max.Y, offsetFromSlider.Y);
                break;
            default:
                result.Z = Mathf.Lerp(Min.Z, Max.Z, offsetFromSlider.Z);
                break;
        }

        return result;
    }

    public void SaveDefaults()
    {
        if (VirtualCamera is null)
        {
            return;
        }

        Log.Info(VirtualCamera.trackedObjectOffset.ToString());
        _defaultFollowOffset = VirtualCamera.followOffset;
        _defaultTrackedObjOffset = VirtualCamera.trackedObjectOffset;
        _defaultFov = VirtualCamera.fieldOfView;
    }

    public void ApplyDefaultValues()
    {
        if (VirtualCamera is not null)
        {
            VirtualCamera.followOffset = _defaultFollowOffset;
            VirtualCamera.trackedObjectOffset = _defaultTrackedObjOffset;
            VirtualCamera.fieldOfView = _defaultFov;
        }
    }

    public void RestoreChosenValues()
    {
        if (VirtualCamera is not null && VirtualCamera)
        {
            VirtualCamera.trackedObjectOffset = _chosenTrackedObjOffset;
            VirtualCamera.followOffset = _chosenFollowOffset;
        }
    }

    protected override void OnDestroy() => LevelManager.RestoreCustomCamera -= RestoreChosenValues;

    private static void SetShown(GameObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            o.SetActive(shown);
        }
    }

    private Vector3 ModeVector(bool rotation) =>
        VirtualCamera is null ? Vector3.Zero : rotation ? VirtualCamera.followOffset : VirtualCamera.trackedObjectOffset;

    private (Vector3 Min, Vector3 Max) Range(bool rotation) => rotation ? (MinRotation, MaxRotation) : (MinPosition, MaxPosition);

    private static void Tint(Button? button, bool chosen)
    {
        if (button?.targetGraphic is { } graphic)
        {
            graphic.color = chosen ? ChosenModeColor : Color.white;
        }
    }
}
