namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 of the terrain: the ground shader (compiled once per layer count, blending the layers by the
/// control maps and fading into the base map toward the base-map distance, and once without layers for
/// chunks wholly beyond it) and the grass shader. Both light by the sun and ambient light from the
/// terrain's normal map and fog as the surface shader does.
/// </summary>
internal static class TerrainShaderSource
{
    public const string GroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 terrainOrigin;
        uniform float skirtDepth;
        out vec3 fragWorld;
        out vec2 fragLocal;
        void main()
        {
            vec3 p = vertexPosition;
            // Skirt vertices hang below their edge to hide cracks between levels of detail.
            p.y -= vertexTexCoord.y * skirtDepth;
            fragLocal = p.xz;
            fragWorld = p + terrainOrigin;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        vec3 fogged(vec3 color, float d)
        {
            if (fogMode == 0) return color;
            float f = 1.0;
            if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * d);
            else f = exp(-(fogParams.z * d) * (fogParams.z * d));
            return mix(fogColor, color, f);
        }
        """;

    public const string GroundFragmentBody = """
        in vec3 fragWorld;
        in vec2 fragLocal;
        uniform sampler2D control0;
        uniform sampler2D control1;
        uniform sampler2D normalMap;
        uniform sampler2D baseMap;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform sampler2D layer4;
        uniform sampler2D layer5;
        uniform sampler2D layer6;
        uniform sampler2D layer7;
        uniform vec4 layerTiles[8];   // xy: 1 / tile size, zw: offset / tile size
        uniform vec3 terrainSize;
        uniform vec4 normalUv;        // scale and offset from metres to the normal map's sample centres
        uniform float basemapDistance;
        uniform vec4 tint;
        out vec4 finalColor;

        vec3 layer(sampler2D t, int i)
        {
            return texture(t, fragLocal * layerTiles[i].xy + layerTiles[i].zw).rgb;
        }

        void main()
        {
            vec2 uv = fragLocal / terrainSize.xz;
            vec3 n = normalize(texture(normalMap, fragLocal * normalUv.xy + normalUv.zw).xyz * 2.0 - 1.0);
            float d = length(viewPosition - fragWorld);
            vec3 albedo = texture(baseMap, uv).rgb;
        #ifdef LAYERS
            // One variant per layer count, without branches: every fragment samples exactly the layers there are.
            vec4 w0 = texture(control0, uv);
        #if LAYERS > 4
            vec4 w1 = texture(control1, uv);
        #else
            vec4 w1 = vec4(0.0);
        #endif
            float sum = dot(w0, vec4(1.0)) + dot(w1, vec4(1.0));
            // Weights summing to nothing show layer 0.
            w0.x += step(sum, 0.004);
            sum = max(sum, 0.004) + step(sum, 0.004);
            w0 /= sum;
            w1 /= sum;
            vec3 s = w0.x * layer(layer0, 0);
        #if LAYERS > 1
            s += w0.y * layer(layer1, 1);
        #endif
        #if LAYERS > 2
            s += w0.z * layer(layer2, 2);
        #endif
        #if LAYERS > 3
            s += w0.w * layer(layer3, 3);
        #endif
        #if LAYERS > 4
            s += w1.x * layer(layer4, 4);
        #endif
        #if LAYERS > 5
            s += w1.y * layer(layer5, 5);
        #endif
        #if LAYERS > 6
            s += w1.z * layer(layer6, 6);
        #endif
        #if LAYERS > 7
            s += w1.w * layer(layer7, 7);
        #endif
            float fade = basemapDistance > 0.0 ? smoothstep(basemapDistance * 0.8, basemapDistance, d) : 1.0;
            albedo = mix(s, albedo, fade);
        #endif
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(fogged(albedo * tint.rgb * light, d), 1.0);
        }
        """;

    /// <summary>The ground's fragment shader for a number of layers (0: the base map alone).</summary>
    public static string GroundFragment(int layers) => "#version 330\n" + (layers > 0 ? $"#define LAYERS {layers}\n" : "") + Lighting + "\n" + GroundFragmentBody;

    public const string GrassVertex = """
        #version 330
        in vec3 vertexPosition;   // the instance's foot, metres from the terrain's corner
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;     // the corner's reach from the foot (billboards: x along the view's right)
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 terrainOrigin;
        uniform vec3 eyeLocal;
        uniform vec3 viewRight;
        uniform int billboard;
        uniform vec4 wave;        // amount, game time, detail distance, unused
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec3 foot = vertexPosition;
            vec3 reach = vertexNormal;
            if (billboard == 1)
            {
                vec3 right = normalize(vec3(viewRight.x, 0.0, viewRight.z) + vec3(1e-5, 0.0, 0.0));
                reach = right * vertexNormal.x + vec3(0.0, vertexNormal.y, 0.0);
            }
            // Toward the edge of the detail distance grass sinks away instead of popping.
            float d = length(foot.xz - eyeLocal.xz);
            float grow = 1.0 - smoothstep(wave.z * 0.75, wave.z, d);
            reach *= grow;
            float phase = dot(foot.xz, vec2(0.37, 0.23));
            float sway = wave.x * vertexTexCoord.y * (sin(wave.y * 1.7 + phase) * 0.6 + sin(wave.y * 3.1 + phase * 1.9) * 0.25);
            vec3 p = foot + reach + vec3(sway * 0.35, 0.0, sway * 0.2) * max(reach.y, 0.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = p + terrainOrigin;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public static string GrassFragment => "#version 330\n" + Lighting + "\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 grassTint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5) discard;
            // Blades face every way: light them as the ground they stand on, a little darker at the root.
            float lit = max(-lightDirection.y, 0.0);
            vec3 light = ambientColor + lightColor * (0.35 + 0.65 * lit);
            vec3 color = c.rgb * fragColor.rgb * grassTint.rgb * light * mix(0.7, 1.0, fragTexCoord.y);
            finalColor = vec4(fogged(color, length(viewPosition - fragWorld)), 1.0);
        }
        """;
}
