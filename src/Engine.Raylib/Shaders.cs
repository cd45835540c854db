/*
 * Keeps the GLSL text for four kinds of drawing, each a vertex and fragment pair: instanced
 * meshes, the sky, soft dark discs and particles. The C# compiler sees plain strings, so a vertex
 * output and the fragment input of the same name must be changed together, as must a uniform and
 * the code that sets it. InstanceLocation has to equal the location of instanceModel0 in
 * LitVertex, where the per-instance vectors fill 4 to 12. Meshes, discs and particles repeat one
 * distance-fog formula; change it in all three, or objects at the same distance fade differently.
 */
namespace SmashHeat.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's shaders; attribute names are raylib's defaults.</summary>
internal static class Shaders
{
    /// <summary>First attribute location of the per-instance data (model matrix, normal matrix, colour, emission).</summary>
    public const int InstanceLocation = 4;

    /// <summary>
    /// Lit meshes are drawn instanced: each instance brings its model matrix (4 columns), its
    /// normal matrix (3 columns), its colour and its emission with the glossiness in w.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec4 instanceModel0;
        layout(location = 5) in vec4 instanceModel1;
        layout(location = 6) in vec4 instanceModel2;
        layout(location = 7) in vec4 instanceModel3;
        layout(location = 8) in vec4 instanceNormal0;
        layout(location = 9) in vec4 instanceNormal1;
        layout(location = 10) in vec4 instanceNormal2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragEmission;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz) * vertexNormal;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// surface.y at or below 0.5 skips lighting and gives base plus emission, though fog still
    /// applies. The normal is flipped towards the viewer only for double-sided surfaces. lightDir
    /// is used as it comes, so it must have unit length, unlike in ParticleFragment, which
    /// normalizes it. The highlight needs diffuse above 0, which keeps it off faces turned from the
    /// light; gloss 0.5 gives exponent 68 and weight 0.35. Fog from 50 to 150 is 0.5 at distance
    /// 100, and the 0.001 floor prevents a division by zero when both ends are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragEmission;  // rgb: emission, a: glossiness
        uniform vec4 surface;       // y: lit (0/1), z: double-sided (0/1)
        uniform vec3 lightDir;      // the direction the light travels
        uniform vec3 lightColor;    // colour times intensity; black without a light
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;      // rgb, a: 1 when fog is on
        uniform vec2 fogRange;      // start, end distance
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            vec3 emission = fragEmission.rgb;
            vec3 toView = viewPos - fragPos;
            float dist = length(toView);
            vec3 n = normalize(fragNormal);
            if (surface.z > 0.5 && dot(n, toView) < 0.0) n = -n;
            vec3 color = base.rgb + emission;
            if (surface.y > 0.5)
            {
                vec3 l = -lightDir;
                float diffuse = max(dot(n, l), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + lightColor * diffuse) + emission;
                float gloss = fragEmission.a;
                if (gloss > 0.01 && diffuse > 0.0)
                {
                    vec3 h = normalize(l + toView / max(dist, 0.0001));
                    color += lightColor * (pow(max(dot(n, h), 0.0), mix(8.0, 128.0, gloss)) * gloss * 0.7);
                }
            }
            float fog = fogColor.a * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    /// <summary>
    /// The sky is drawn after opaque meshes at the far plane, so only uncovered pixels pay
    /// for it. The view ray is affine in screen position: forward + x·right + y·up.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform vec3 rayForward;
        uniform vec3 rayRight;      // camera right times tan(fov/2) times aspect
        uniform vec3 rayUp;         // camera up times tan(fov/2)
        out vec3 ray;
        void main()
        {
            ray = rayForward + vertexPosition.x * rayRight + vertexPosition.y * rayUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray is normalized per pixel because interpolation does not keep its length. The square
    /// root makes colour leave the horizon quickly: at y = 0.25 the sky is already halfway to
    /// skyTop. Repeated squaring raises sun to the 32nd power for the wide glow, while the disc is
    /// full within about 1.4 degrees of sunDir and gone beyond about 2, which holds only if sunDir
    /// has unit length. Haze is mixed in last, so it covers the sun too, and ends at |y| = 0.22.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float y = dir.y;
            vec3 sky = y >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(clamp(y, 0.0, 1.0)))
                : mix(skyHorizon, skyBottom, sqrt(clamp(-y, 0.0, 1.0)));
            float sun = max(dot(dir, sunDir), 0.0);
            float sun2 = sun * sun;
            float sun8 = sun2 * sun2;
            sun8 *= sun8;
            float sun32 = sun8 * sun8;
            sun32 *= sun32;
            float disc = smoothstep(0.9994, 0.9997, sun);
            sky += sunColor * (disc * 1.2 + sun32 * 0.18);
            // With fog on, the horizon melts into the fog so far objects fade into the sky.
            float haze = fogColor.a * (1.0 - smoothstep(0.0, 0.22, abs(y)));
            finalColor = vec4(mix(sky, fogColor.rgb, haze), 1.0);
        }
        """;

    /// <summary>
    /// The untransformed x and z go on as local, so the fragment shader measures the disc in model
    /// units, whatever the scale in matModel. The mesh should therefore lie in the xz plane around
    /// its origin and reach radius 1, or the fade is cut off at its edge. worldPos is kept apart
    /// from gl_Position because fog needs a world distance.
    /// </summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 local;
        out vec3 worldPos;
        void main()
        {
            local = vertexPosition.xz;
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Colour is black throughout and only alpha varies, so the disc darkens what lies below
    /// through alpha blending. Alpha is full up to radius 0.25 and zero from 1 on, which leaves a
    /// square mesh's corners clear. With strength 0.4, radius 0.625 gives 0.2, and half fog lowers
    /// that to 0.1. Fog scales alpha instead of mixing in its colour, so the disc vanishes in full
    /// fog.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 local;
        in vec3 worldPos;
        uniform float strength;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float r = length(local);
            float a = strength * (1.0 - smoothstep(0.25, 1.0, r));
            float fog = fogColor.a * clamp((length(viewPos - worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, a * (1.0 - fog));
        }
        """;

    /// <summary>
    /// Vertices must arrive in world space: fragPos takes the position unchanged and the fragment
    /// shader subtracts it from viewPos. A model transform inside mvp would move the picture but
    /// not its fog. The texture coordinates sample no texture; they carry the shape, and u must
    /// stay above 2 at all corners of a cube face so that no pixel between them is taken for a
    /// billboard.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vertexPosition;
            fragUv = vertexTexCoord;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Billboards carry UVs in -1..1 and fade to a soft disc; cube faces carry u = 3 and stay square and lit.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float cube = step(2.0, fragUv.x);
            float mask = cube > 0.5 ? 1.0 : 1.0 - smoothstep(0.55, 1.0, length(fragUv));
            vec3 n = normalize(fragNormal);
            float diffuse = mix(0.6, max(dot(n, -normalize(lightDir)), 0.0), cube);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = fragColor.rgb * (ambient + lightColor * diffuse);
            float fog = fogColor.a * clamp((length(viewPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            float alpha = fragColor.a * mask;
            if (alpha < 0.01) discard;
            finalColor = vec4(mix(color, fogColor.rgb, fog), alpha);
        }
        """;
}
