namespace SmashHeat.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's shaders; attribute names are raylib's defaults.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 surface;       // x: glossiness, y: lit (0/1), z: double-sided (0/1)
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
            vec4 base = colDiffuse * fragColor;
            vec3 toView = viewPos - fragPos;
            vec3 n = normalize(fragNormal);
            if (surface.z > 0.5 && dot(n, toView) < 0.0) n = -n;
            vec3 color = base.rgb + emission;
            if (surface.y > 0.5)
            {
                vec3 l = -normalize(lightDir);
                float diffuse = max(dot(n, l), 0.0);
                vec3 v = normalize(toView);
                vec3 h = normalize(l + v);
                float gloss = surface.x;
                float spec = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), mix(8.0, 128.0, gloss)) * gloss * 0.7 : 0.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + lightColor * diffuse) + lightColor * spec + emission;
            }
            float fog = fogColor.a * clamp((length(toView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 nearPoint = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 farPoint = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float y = dir.y;
            vec3 sky = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyBottom, pow(clamp(-y, 0.0, 1.0), 0.4));
            float sun = max(dot(dir, sunDir), 0.0);
            sky += sunColor * (pow(sun, 900.0) * 1.2 + pow(sun, 24.0) * 0.18);
            // With fog on, the horizon melts into the fog so far objects fade into the sky.
            float haze = fogColor.a * (1.0 - smoothstep(0.0, 0.22, abs(y)));
            finalColor = vec4(mix(sky, fogColor.rgb, haze), 1.0);
        }
        """;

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
