namespace SmashHeat.Engine;

/// <summary>
/// An additive camera move on top of a <see cref="VirtualCamera"/>'s pose: a local
/// position offset, a local rotation and a field-of-view change, applied by
/// <see cref="weight"/> (0 = none, 1 = full). Point <see cref="source"/> at a transform an
/// animator moves, and <see cref="weightDriver"/> at the animator layer's weight, and the
/// camera follows the animation blended by that weight.
/// </summary>
public sealed class CameraOffsetLayer
{
    private float _weight;

    public CameraOffsetLayer(string name) => this.name = name;

    public string name { get; }

    /// <summary>0..1.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = Mathf.Clamp01(value);
    }

    /// <summary>Offset in the camera's own axes (x right, y up, z forward), in metres.</summary>
    public Vector3 position { get; set; }

    /// <summary>Extra turn in the camera's own axes.</summary>
    public Quaternion rotation { get; set; } = Quaternion.Identity;

    /// <summary>Degrees added to the field of view.</summary>
    public float fieldOfView { get; set; }

    /// <summary>When set, <see cref="position"/> and <see cref="rotation"/> are read each frame from this transform's local pose.</summary>
    public Transform? source { get; set; }

    /// <summary>When set, <see cref="weight"/> is read from it each frame (e.g. an animator layer's weight).</summary>
    public Func<float>? weightDriver { get; set; }

    /// <summary>
    /// Lets an animator drive this layer: its weight follows the animator layer named
    /// <paramref name="animatorLayer"/>, and the offset pose follows <paramref name="animated"/>,
    /// the transform that layer's clips move. A destroyed animator weighs nothing.
    /// </summary>
    public void BindAnimator(Animator animator, string animatorLayer, Transform? animated = null)
    {
        weightDriver = () =>
        {
            if (animator.IsDestroyed)
            {
                return 0f;
            }

            var index = animator.GetLayerIndex(animatorLayer);
            return index >= 0 ? animator.GetLayerWeight(index) : 0f;
        };
        if (animated is not null)
        {
            source = animated;
        }
    }

    internal void Refresh()
    {
        if (weightDriver is { } driver)
        {
            weight = driver();
        }

        if (source is { IsDestroyed: false } s)
        {
            position = s.localPosition;
            rotation = s.localRotation;
        }
    }
}
