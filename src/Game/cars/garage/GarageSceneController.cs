using Tarvex.Manager;

/// <summary>
/// The garage's orbit camera: dragging turns it around the focal point (the turntable) with
/// the pointer's "Mouse X" and "Mouse Y" movement, its pitch kept between 15 and 90 degrees;
/// the mouse wheel moves it nearer or further within limits. Each frame it eases a fifth of
/// the way towards its place, so every move is smooth. The first frame of a drag only takes
/// the pointer's place, so the camera never jumps.
/// </summary>
public sealed class GarageSceneController : Manager<GarageSceneController>
{
    public const float MinRotationY = 15f;
    public const float MaxRotationY = 90f;

    /// <summary>Share of the way to its place the camera moves each frame.</summary>
    public const float Ease = 0.2f;

    public const float MinDistance = 6.5f;
    public const float MaxDistance = 16f;

    /// <summary>Metres per notch of the mouse wheel.</summary>
    public const float ZoomStep = 1f;

    public Transform? CameraTransform;
    public Transform? CarSpawner;
    public Transform? FocalPoint;
    public Rotate? SceneRotator;
    public Rotate? RotateComponent;

    public float speedH = 2f;
    public float speedV = 2f;
    public float yaw;
    public float pitch;
    public float Distance = 10f;

    [NonSerialized] private float _defaultY;
    [NonSerialized] private bool _isSwiping;
    [NonSerialized] private bool _isSwipingPrev;
    [NonSerialized] private Vector3 _targetPosition;

    // The camera's own pitch and yaw, kept apart from its rotation so a top view never flips.
    [NonSerialized] private Vector2 _angles;

    public bool IsSwiping => _isSwiping;

    /// <summary>The camera's pitch in degrees (between 15 and 90).</summary>
    public float Pitch => _angles.X;

    public float Yaw => _angles.Y;

    public Vector3 TargetPosition => _targetPosition;

    public float DefaultY => _defaultY;

    public void OnPointerDown()
    {
        _isSwiping = true;
        if (RotateComponent is not null)
        {
            RotateComponent.enabled = false;
        }
    }

    public void OnPointerUp()
    {
        _isSwiping = false;
        if (RotateComponent is not null)
        {
            RotateComponent.enabled = true;
        }
    }

    public void SetFocalPoint(Transform? t) => FocalPoint = t;

    /// <summary>The turntable turns only on the car page, and the camera looks at the car or the category's part.</summary>
    public void OnTuningSwitched(TabPanelElement? oldTab, TabPanelElement? newTab)
    {
        var carTab = newTab is GarageTabPanelElement { IsCarButton: true };
        if (SceneRotator is not null)
        {
            SceneRotator.enabled = carTab;
        }

        FocalPoint = carTab ? CarSpawner : GarageMenu.Instance.SelectedTuningCategory?.FocalPoint ?? CarSpawner;
    }

    public void OnTuningSwitched(TuningCategory? oldCategory, TuningCategory? newCategory) =>
        FocalPoint = GarageMenu.Instance.SelectedTuningCategory?.FocalPoint ?? CarSpawner;

    protected override void Awake()
    {
        FocalPoint ??= CarSpawner;
        if (CameraTransform is null)
        {
            return;
        }

        _defaultY = CameraTransform.position.Y;
        var euler = CameraTransform.eulerAngles;
        _angles = new Vector2(Math.Clamp(Signed(euler.X), MinRotationY, MaxRotationY), euler.Y);
    }

    protected override void Update()
    {
        var camera = CameraTransform;
        var focus = FocalPoint ?? CarSpawner;
        if (camera is null || focus is null)
        {
            return;
        }

        if (_isSwiping && _isSwipingPrev)
        {
            yaw = speedH * Input.GetAxis("Mouse X");
            pitch = speedV * Input.GetAxis("Mouse Y");
            _angles = new Vector2(Math.Clamp(_angles.X + pitch, MinRotationY, MaxRotationY), _angles.Y + yaw);
        }

        _isSwipingPrev = _isSwiping;
        var scroll = Input.mouseScrollDelta;
        if (scroll != 0f)
        {
            Distance = Math.Clamp(Distance - scroll * ZoomStep, MinDistance, MaxDistance);
        }

        camera.rotation = Quaternion.Euler(_angles.X, _angles.Y, 0f);
        _targetPosition = focus.position - camera.forward * Distance;
        camera.position = Vector3.Lerp(camera.position, _targetPosition, Ease);
    }

    private static float Signed(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
