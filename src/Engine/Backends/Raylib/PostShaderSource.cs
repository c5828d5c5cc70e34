namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 fragment shaders of the camera effects and the sky, run over full-screen quads with
/// the backend's default vertex shader. Every pass writes alpha 1, so the frame stays opaque.
/// </summary>
internal static class PostShaderSource
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Ambient occlusion from the depth image alone: each pixel's view-space point and normal are
    /// rebuilt from depth, and 16 neighbours on a turned spiral within the radius darken it by how far
    /// they stand above its surface. The sky and points beyond the fade distance are left alone. It
    /// writes only the factor the colour is multiplied by (in every channel): it is soft, so it is worked
    /// out at half size and the next full-size pass applies it (<see cref="Darken"/>, or the fog's).
    /// </summary>
    public const string AmbientOcclusion = Head + """
        uniform sampler2D depthTexture;
        uniform vec2 clipPlanes;
        uniform vec2 tanHalf;
        uniform vec2 texel;
        uniform vec3 aoParams; // intensity, radius in metres, fade distance in metres
        float viewDepth(vec2 uv)
        {
            float z = texture(depthTexture, uv).r * 2.0 - 1.0;
            float n = clipPlanes.x, f = clipPlanes.y;
            return 2.0 * n * f / (f + n - z * (f - n));
        }
        vec3 viewPoint(vec2 uv)
        {
            vec2 ndc = uv * 2.0 - 1.0;
            return vec3(ndc * tanHalf, 1.0) * viewDepth(uv);
        }
        void main()
        {
            // Drawn at half size, a pixel's centre falls between four of the depth image's: take one
            // of theirs, so the point and its neighbours are read from whole depth pixels.
            vec2 uv = (floor(fragTexCoord / texel) + 0.5) * texel;
            float depth = texture(depthTexture, uv).r;
            if (depth >= 0.99999) { finalColor = vec4(1.0); return; }
            vec3 p = viewPoint(uv);
            if (p.z > aoParams.z) { finalColor = vec4(1.0); return; }
            // The normal from the nearer neighbour on each axis, so silhouettes do not smear it.
            vec3 px = viewPoint(uv + vec2(texel.x, 0.0)), nx = viewPoint(uv - vec2(texel.x, 0.0));
            vec3 py = viewPoint(uv + vec2(0.0, texel.y)), ny = viewPoint(uv - vec2(0.0, texel.y));
            vec3 dx = abs(px.z - p.z) < abs(p.z - nx.z) ? px - p : p - nx;
            vec3 dy = abs(py.z - p.z) < abs(p.z - ny.z) ? py - p : p - ny;
            vec3 normal = normalize(cross(dy, dx));
            if (normal.z > 0.0) normal = -normal;
            float radius = aoParams.y;
            vec2 reach = vec2(radius) / (2.0 * tanHalf * p.z);
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            float angle = noise * 6.2831853;
            const int SAMPLES = 16;
            float occlusion = 0.0;
            for (int i = 0; i < SAMPLES; i++)
            {
                float t = (float(i) + 0.5) / float(SAMPLES);
                float a = angle + float(i) * 2.3999632;
                vec2 q = uv + vec2(cos(a), sin(a)) * reach * t;
                if (q.x <= 0.0 || q.y <= 0.0 || q.x >= 1.0 || q.y >= 1.0) continue;
                vec3 v = viewPoint(q) - p;
                float d2 = dot(v, v);
                float falloff = max(0.0, 1.0 - d2 / (radius * radius));
                occlusion += max(0.0, dot(normal, v) / sqrt(d2 + 1e-4) - 0.1) * falloff;
            }
            occlusion = clamp(occlusion * 2.0 / float(SAMPLES), 0.0, 1.0);
            float fade = 1.0 - smoothstep(aoParams.z * 0.7, aoParams.z, p.z);
            finalColor = vec4(vec3(1.0 - aoParams.x * occlusion * fade), 1.0);
        }
        """;

    /// <summary>The frame multiplied by a second image's factor (the occlusion's).</summary>
    public const string Darken = Head + """
        uniform sampler2D secondTexture;
        void main()
        {
            vec2 uv = fragTexCoord;
            finalColor = vec4(texture(texture0, uv).rgb * texture(secondTexture, uv).r, 1.0);
        }
        """;

    /// <summary>Distance fog from the depth image; the sky (far plane) keeps its colour.</summary>
    public static readonly string Fog = FogSource(withOcclusion: false);

    /// <summary><see cref="Fog"/> over the frame darkened by the occlusion's factor first: one full-size pass instead of two.</summary>
    public static readonly string FogWithOcclusion = FogSource(withOcclusion: true);

    private static string FogSource(bool withOcclusion) => Head + (withOcclusion ? "#define OCCLUSION\n" : "") + """
        uniform sampler2D depthTexture;
        #ifdef OCCLUSION
        uniform sampler2D secondTexture;
        #endif
        uniform vec2 clipPlanes;
        uniform vec2 tanHalf;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 fogDistance;
        uniform vec3 fogStart;
        uniform vec3 fogEnd;
        uniform vec3 directionalColor;
        uniform vec3 directionalDir;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 c = texture(texture0, uv);
            float depth = texture(depthTexture, uv).r;
            if (depth >= 0.99999) { finalColor = vec4(c.rgb, 1.0); return; }
        #ifdef OCCLUSION
            c.rgb *= texture(secondTexture, uv).r;
        #endif
            float n = clipPlanes.x, f = clipPlanes.y;
            float z = depth * 2.0 - 1.0;
            float viewZ = 2.0 * n * f / (f + n - z * (f - n));
            vec2 ndc = uv * 2.0 - 1.0;
            vec3 ray = vec3(ndc.x * tanHalf.x, ndc.y * tanHalf.y, 1.0);
            float d = viewZ * length(ray);
            float amount = clamp((d - fogDistance.x) / max(fogDistance.y - fogDistance.x, 0.0001), 0.0, 1.0);
            vec3 fog = mix(fogStart, fogEnd, amount);
            vec3 dir = normalize(cameraRight * ray.x + cameraUp * ray.y + cameraForward * ray.z);
            fog += directionalColor * pow(max(dot(dir, normalize(directionalDir)), 0.0), 8.0);
            finalColor = vec4(mix(c.rgb, fog, amount), 1.0);
        }
        """;

    /// <summary>Radial blur of the visible sky towards the sun's place, added as light.</summary>
    public const string SunShafts = Head + """
        uniform sampler2D depthTexture;
        uniform vec2 sunPosition;
        uniform vec3 shaftColor;
        uniform vec2 shaftParams; // intensity, length
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            const int STEPS = 48;
            vec2 delta = (sunPosition - uv) * shaftParams.y / float(STEPS);
            vec2 p = uv;
            float decay = 1.0, sum = 0.0;
            for (int i = 0; i < STEPS; i++)
            {
                p += delta;
                vec2 q = clamp(p, 0.0, 1.0);
                float sky = step(0.99999, texture(depthTexture, q).r);
                // Only the glare round the sun streams, not the whole bright sky.
                sum += sky * decay * max(dot(texture(texture0, q).rgb, vec3(0.333)) - 0.8, 0.0) * 5.0;
                decay *= 0.95;
            }
            sum /= float(STEPS);
            float near = clamp(1.0 - length(uv - sunPosition), 0.0, 1.0);
            finalColor = vec4(c + shaftColor * sum * shaftParams.x * 3.0 * near, 1.0);
        }
        """;

    /// <summary>Keeps what is brighter than the threshold.</summary>
    public const string BrightPass = Head + """
        uniform float threshold;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float k = max(luminance - threshold, 0.0) / max(1.0 - threshold, 0.0001);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    /// <summary>Nine taps of a Gaussian along one direction (in texture units per tap).</summary>
    public const string Blur = Head + """
        uniform vec2 blurStep;
        void main()
        {
            const float w[5] = float[](0.2270270270, 0.1945945946, 0.1216216216, 0.0540540541, 0.0162162162);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + blurStep * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - blurStep * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>Adds a second image (the bloom) scaled, or mixes it in (the blur's amount).</summary>
    public const string Combine = Head + """
        uniform sampler2D secondTexture;
        uniform vec2 combineParams; // x: add this much of the second, y: mix to the second by this much
        void main()
        {
            vec3 a = texture(texture0, fragTexCoord).rgb;
            vec3 b = texture(secondTexture, fragTexCoord).rgb;
            finalColor = vec4(mix(a + b * combineParams.x, b, combineParams.y), 1.0);
        }
        """;

    /// <summary>Exposure, tint, ACES tone mapping and the draining of colour (saturation 1 is grey).</summary>
    public static readonly string Grading = GradingSource(withGlow: false);

    /// <summary>
    /// <see cref="Grading"/> with the bloom's glow added first, as the bloom's own combine pass would
    /// have: one full-size pass instead of two.
    /// </summary>
    public static readonly string GradingWithGlow = GradingSource(withGlow: true);

    private static string GradingSource(bool withGlow) => Head + (withGlow ? "#define GLOW\n" : "") + """
        uniform vec4 grading; // exposure, saturation, tone mapping (1 ACES), glow intensity
        uniform vec3 tint;
        #ifdef GLOW
        uniform sampler2D secondTexture;
        #endif
        vec3 aces(vec3 x) { return clamp(x * (2.51 * x + 0.03) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0); }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #ifdef GLOW
            c += texture(secondTexture, fragTexCoord).rgb * grading.w;
        #endif
            c *= grading.x * tint;
            if (grading.z > 0.5) c = aces(c);
            float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(c, vec3(grey), grading.y);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>A plain copy (the last image onto the camera's target).</summary>
    public const string Copy = Head + """
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    /// <summary>
    /// The built-in sky: horizon to zenith gradient, drifting value-noise clouds, stars at night and
    /// the sun's disc. Texture coordinates run 0..1 across the camera's rectangle from its top-left.
    /// </summary>
    public const string Sky = Head + """
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalf;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 cloudColor;
        uniform vec4 skyParams; // cloud density, cloud speed, stars intensity, sun size
        uniform vec3 sunDirection; // towards the sun
        uniform vec3 sunColor;
        uniform float skyTime;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * noise(p); p *= 2.03; a *= 0.5; }
            return v;
        }
        void main()
        {
            vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalf.x + cameraUp * ndc.y * tanHalf.y);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(horizonColor, skyColor, pow(up, 0.45));
            if (dir.y < 0.0) c = horizonColor * mix(1.0, 0.6, clamp(-dir.y * 4.0, 0.0, 1.0));
            // Stars: sparse bright cells of the sky, only above the horizon.
            vec3 cell = floor(dir * 220.0);
            float star = step(0.9975, hash(cell.xy + cell.z * 17.0)) * skyParams.z * smoothstep(0.0, 0.2, up);
            c += vec3(star);
            vec3 toSun = normalize(sunDirection);
            float sunAmount = dot(dir, toSun);
            c += sunColor * smoothstep(cos(skyParams.w), cos(skyParams.w * 0.8), sunAmount);
            c += sunColor * pow(max(sunAmount, 0.0), 64.0) * 0.35;
            if (dir.y > 0.0)
            {
                vec2 plane = dir.xz / (dir.y + 0.15) * 1.5 + vec2(skyTime * skyParams.y, skyTime * skyParams.y * 0.3);
                float n = fbm(plane);
                float cover = smoothstep(1.0 - clamp(skyParams.x, 0.0, 3.0) * 0.25, 1.0, n + 0.25) * smoothstep(0.0, 0.15, dir.y);
                c = mix(c, cloudColor, cover * 0.85);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
