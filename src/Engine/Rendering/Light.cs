namespace SmashHeat.Engine;

public enum LightType
{
    /// <summary>Parallel light from far away, shining along the transform's forward axis.</summary>
    Directional,
}

/// <summary>A light. The renderer lights the scene with the first live directional light (or <see cref="RenderSettings.sun"/>).</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = new(1f, 0.96f, 0.9f);

    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The light the scene is lit by: <see cref="RenderSettings.sun"/> when live, else the first live directional light.</summary>
    public static Light? main
    {
        get
        {
            if (RenderSettings.sun is { isActiveAndEnabled: true } sun)
            {
                return sun;
            }

            var lights = RenderRegistry.lights;
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].type == LightType.Directional)
                {
                    return lights[i];
                }
            }

            return null;
        }
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            RenderRegistry.Add(this);
        }
        else
        {
            RenderRegistry.Remove(this);
        }
    }
}
