namespace SmashHeat.Engine;

/// <summary>
/// Queues the live particles as small meshes for this frame's cameras: unit cubes, or unit
/// squares turned towards the main camera. Each system keeps a few unlit materials of its
/// colour at stepped alphas, so fading needs no material per particle. Nothing is queued
/// without a renderer (headless runs).
/// </summary>
internal static class ParticleDrawing
{
    public const int MaxDrawsPerFrame = 4096;
    private const int AlphaSteps = 16;

    private static Mesh? _cube;
    private static Mesh? _square;

    static ParticleDrawing() => StaticState.Register(static () =>
    {
        _cube = null;
        _square = null;
    });

    public static void QueueAll(LiveList<ParticleSystem> live)
    {
        if (EngineLoop.Renderer is null)
        {
            return;
        }

        var camera = Camera.main;
        var facing = camera is not null
            ? camera.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)
            : Quaternion.Identity;
        var budget = MaxDrawsPerFrame;
        for (var i = 0; i < live.Count && budget > 0; i++)
        {
            var system = live[i];
            if (system is null || !system.drawParticles || system.particleCount == 0)
            {
                continue;
            }

            var billboard = system.renderMode == ParticleSystemRenderMode.Billboard && camera is not null;
            var mesh = billboard ? _square ??= MeshBuilder.Plane(1f, 1f) : _cube ??= MeshBuilder.Box(1f, 1f, 1f);
            var rotation = billboard ? facing : Quaternion.Identity;
            var palette = system.Palette();
            var layer = system.gameObject.layer;
            foreach (ref readonly var p in system.particles)
            {
                var step = (int)MathF.Ceiling(Mathf.Clamp01(p.color.a) * AlphaSteps) - 1;
                if (step < 0 || p.size <= 0f)
                {
                    continue;
                }

                var material = palette[step] ??= NewMaterial(system.startColor, step);
                var matrix = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.position);
                Graphics.DrawMesh(mesh, matrix, material, layer);
                if (--budget == 0)
                {
                    break;
                }
            }
        }
    }

    /// <summary>A palette of <see cref="AlphaSteps"/> empty slots, filled as alphas are needed.</summary>
    public static Material?[] NewPalette() => new Material?[AlphaSteps];

    public static void Recolor(Material?[] palette, Color color)
    {
        for (var i = 0; i < palette.Length; i++)
        {
            if (palette[i] is { } m)
            {
                m.color = StepColor(color, i);
            }
        }
    }

    private static Material NewMaterial(Color color, int step) =>
        new(StepColor(color, step), Material.UnlitShader) { name = "Particle", doubleSided = true };

    private static Color StepColor(Color color, int step) => new(color.r, color.g, color.b, (step + 1f) / AlphaSteps);
}
