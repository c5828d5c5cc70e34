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
        uniform float seaLevel;
        out vec4 finalColor;

        // The shore: ground wet and dark for a little above the water's edge, a pale line of foam at
        // the edge itself, and under the water a bed that darkens and greens with depth.
        vec3 shore(vec3 albedo, float above)
        {
            float wet = 1.0 - smoothstep(0.0, 1.3, above);
            albedo *= 1.0 - 0.42 * wet * wet;
            albedo = mix(albedo, albedo * vec3(0.5, 0.66, 0.7), smoothstep(0.0, 2.5, -above));
            float foam = 1.0 - smoothstep(0.0, 0.18, abs(above - 0.06));
            return mix(albedo, vec3(0.82, 0.85, 0.86), foam * 0.55);
        }

        vec3 layer(sampler2D t, int i)
        {
            return texture(t, fragLocal * layerTiles[i].xy + layerTiles[i].zw).rgb;
        }

        // A cliff's layer: where the ground is steep it is drawn on the two upright planes through the
        // slope (along x and along z, with the height as the other axis), weighted by which way the
        // slope faces, so its face shows rock strata rather than the top view stretched into streaks.
        vec3 sideLayer(sampler2D t, int i, vec3 n)
        {
            vec2 s = layerTiles[i].xy;
            vec3 w = n * n;
            w.y = max(w.y - 0.35, 0.0);
            w /= w.x + w.y + w.z + 1e-4;
            vec3 top = texture(t, fragLocal * s + layerTiles[i].zw).rgb;
            vec3 facingX = texture(t, vec2(fragLocal.y, fragWorld.y) * s).rgb;
            vec3 facingZ = texture(t, vec2(fragLocal.x + 0.37, fragWorld.y) * s).rgb;
            return top * w.y + facingX * w.x + facingZ * w.z;
        }

        // The layer as it is drawn; the side layer is fixed when the variant compiles, so the choice costs
        // nothing. A layer without weight here is not sampled at all: most ground shows one or two of
        // them, and on this renderer the texture reads are most of the pixel's cost.
        vec3 ground(sampler2D t, int i, vec3 n, float weight)
        {
            if (weight <= 0.0) return vec3(0.0);
            if (i == SIDE_LAYER) return sideLayer(t, i, n);
            return layer(t, i);
        }

        void main()
        {
            vec2 uv = fragLocal / terrainSize.xz;
            vec3 n = normalize(texture(normalMap, fragLocal * normalUv.xy + normalUv.zw).xyz * 2.0 - 1.0);
            float d = length(viewPosition - fragWorld);
            vec3 albedo = texture(baseMap, uv).rgb;
        #ifdef LAYERS
            // One variant per layer count; past the base map's distance the layers do not show, so they are not read.
            float fade = basemapDistance > 0.0 ? smoothstep(basemapDistance * 0.8, basemapDistance, d) : 1.0;
            if (fade < 1.0)
            {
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
                vec3 s = w0.x * ground(layer0, 0, n, w0.x);
        #if LAYERS > 1
                s += w0.y * ground(layer1, 1, n, w0.y);
        #endif
        #if LAYERS > 2
                s += w0.z * ground(layer2, 2, n, w0.z);
        #endif
        #if LAYERS > 3
                s += w0.w * ground(layer3, 3, n, w0.w);
        #endif
        #if LAYERS > 4
                s += w1.x * ground(layer4, 4, n, w1.x);
        #endif
        #if LAYERS > 5
                s += w1.y * ground(layer5, 5, n, w1.y);
        #endif
        #if LAYERS > 6
                s += w1.z * ground(layer6, 6, n, w1.z);
        #endif
        #if LAYERS > 7
                s += w1.w * ground(layer7, 7, n, w1.w);
        #endif
                albedo = mix(s, albedo, fade);
            }
        #endif
            albedo = shore(albedo, fragWorld.y - seaLevel);
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(fogged(albedo * tint.rgb * light, d), 1.0);
        }
        """;

    /// <summary>The ground's fragment shader for a number of layers (0: the base map alone) and the layer drawn from the side on slopes (-1 for none).</summary>
    public static string GroundFragment(int layers, int sideLayer = -1) =>
        "#version 330\n" + (layers > 0 ? $"#define LAYERS {layers}\n" : "") +
        "#define SIDE_LAYER " + (layers > 0 && sideLayer >= 0 && sideLayer < layers ? sideLayer : -1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" +
        Lighting + "\n" + GroundFragmentBody;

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
