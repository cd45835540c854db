/*
 * Holds a camera pose as a plain value, so assigning it takes a snapshot, and blends two such
 * poses into a third.
 */
namespace SmashHeat.Engine;

/// <summary>Where a camera is, where it looks, and how wide it sees.</summary>
public struct CameraState
{
    public Vector3 position;
    public Quaternion rotation;
    public float fieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        this.position = position;
        this.rotation = rotation;
        this.fieldOfView = fieldOfView;
    }

    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        // Without this clamp the field-of-view formula would overshoot its ends; from 60 to 80, t
        // = 0.25 gives 65 and t = 2 stops at 80.
        t = Mathf.Clamp01(t);
        return new CameraState(
            Vector3.Lerp(a.position, b.position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.rotation, b.rotation, t)),
            a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
    }
}
