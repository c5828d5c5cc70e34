namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 of the engine's surface shader: the sun, ambient, up to eight point and spot lights
/// (chosen per draw, nearest first), optional unlit mode and fog, each compiled in only where a
/// draw needs it (<see cref="SurfaceShaders"/> keeps the variants). The vertex side is compiled a
/// second time with VAT defined for vertex-animation-texture materials, which read each vertex's position from a
/// texture (one column per vertex, one row per frame).
/// </summary>
internal static class LitShaderSource
{
    public const int MaxLights = LightSelection.MaxLightsPerDraw;

    /// <summary>The vertex source; <see cref="Variant"/> puts the switches in front.</summary>
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        #ifdef WORLD_POSITION
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifdef VAT
        uniform sampler2D texture1;
        uniform vec4 vatLayout;   // slices, frames per slice, frame rate, game time
        uniform vec4 vatSelect;   // clip slice, speed, time offset, skin slice
        uniform vec4 vatBoundsMin;
        uniform vec4 vatBoundsMax;
        uniform float mainTexSlices;
        vec3 vatPosition(int frame, int slice)
        {
            int row = slice * int(vatLayout.y) + frame;
            vec3 n = texelFetch(texture1, ivec2(gl_VertexID, row), 0).rgb;
            return mix(vatBoundsMin.xyz, vatBoundsMax.xyz, n);
        }
        #endif
        void main()
        {
            vec3 position = vertexPosition;
            vec2 uv = vertexTexCoord;
        #ifdef VAT
            float frames = max(vatLayout.y, 1.0);
            int slice = int(clamp(vatSelect.x, 0.0, max(vatLayout.x - 1.0, 0.0)));
            float f = (vatLayout.w * vatSelect.y + vatSelect.z) * vatLayout.z;
            f = f - floor(f / frames) * frames;
            int frame = int(floor(f));
            int next = int(mod(float(frame + 1), frames));
            position = mix(vatPosition(frame, slice), vatPosition(next, slice), fract(f));
            float skins = max(mainTexSlices, 1.0);
            uv.y = (uv.y + clamp(floor(vatSelect.w), 0.0, skins - 1.0)) / skins;
        #endif
        #ifdef WORLD_POSITION
            fragPosition = vec3(matModel * vec4(position, 1.0));
        #endif
            fragTexCoord = uv * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
        #ifdef LIT
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>
    /// The fragment source; <see cref="Variant"/> fixes at compile time what a draw needs, so a
    /// pixel runs no light loop without point lights and no fog code with fog off (in software GL the
    /// branches on uniforms cost nearly as much as the work they skip).
    /// </summary>
    private const string Fragment = """
        #ifdef WORLD_POSITION
        in vec3 fragPosition;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec4 lightPositions[MAX_LIGHTS]; // xyz position, w range
        uniform vec4 lightColors[MAX_LIGHTS];    // rgb colour times intensity, w 1 for a spot
        uniform vec4 lightSpots[MAX_LIGHTS];     // xyz direction it shines, w cosine of half the cone
        out vec4 finalColor;

        // The same curve as LightSelection.Falloff: smooth to zero at the range.
        float falloff(float d, float range)
        {
            float x = clamp(d / range, 0.0, 1.0);
            float edge = 1.0 - x * x;
            return edge * edge / (1.0 + 25.0 * x * x);
        }

        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = baseColor.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
        #ifdef POINT_LIGHTS
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPositions[i].xyz - fragPosition;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                float amount = falloff(d, lightPositions[i].w) * max(dot(n, l), 0.0);
                if (lightColors[i].w > 0.5)
                {
                    float cosine = dot(-l, lightSpots[i].xyz);
                    float outer = lightSpots[i].w;
                    amount *= smoothstep(outer, mix(outer, 1.0, 0.2), cosine);
                }
                light += lightColors[i].rgb * amount;
            }
        #endif
            color = baseColor.rgb * light;
        #endif
        #if FOG_MODE > 0
            float d = length(viewPosition - fragPosition);
        #if FOG_MODE == 1
            float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            float f = exp(-fogParams.z * d);
        #else
            float f = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
            color = mix(fogColor, color, f);
        #endif
            finalColor = vec4(color, baseColor.a);
        }
        """;

    /// <summary>
    /// The vertex and fragment sources for one kind of draw: <paramref name="animated"/> for vertex
    /// animation, <paramref name="lit"/> false for unlit materials, <paramref name="pointLights"/> when
    /// point or spot lights reach it, <paramref name="fogMode"/> 0 for no fog, else <see cref="FogMode"/> + 1.
    /// </summary>
    public static (string Vertex, string Fragment) Variant(bool animated, bool lit, bool pointLights, int fogMode)
    {
        var header = new System.Text.StringBuilder("#version 330\n");
        header.Append("#define MAX_LIGHTS ").Append(MaxLights.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        if (lit) header.Append("#define LIT\n");
        if (lit && pointLights) header.Append("#define POINT_LIGHTS\n");
        // The world position is only for the distances to lights and to the eye.
        if ((lit && pointLights) || fogMode > 0) header.Append("#define WORLD_POSITION\n");
        header.Append("#define FOG_MODE ").Append(fogMode.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        string common = header.ToString();
        return ((animated ? common + "#define VAT\n" : common) + Vertex, common + Fragment);
    }
}
