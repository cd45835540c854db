namespace SmashHeat.Engine;

/// <summary>In which axes a <see cref="VirtualCamera"/>'s follow offset is measured.</summary>
public enum CameraBindingMode
{
    /// <summary>The target's heading, world up: behind a car stays behind it, the horizon stays level.</summary>
    LockToTargetWithWorldUp,

    /// <summary>The target's full rotation: the camera rolls and pitches with it.</summary>
    LockToTarget,

    /// <summary>World axes: the offset never turns.</summary>
    WorldSpace,
}
