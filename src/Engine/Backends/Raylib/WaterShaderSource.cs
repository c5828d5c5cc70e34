/*
 * Shades a level sheet of water without moving its mesh. The vertex stage hands each point's world
 * position to the fragment stage, which derives everything else from it: ripple slopes from x and
 * z, the eye vector and distance from the camera, then the normal that drives sunlight, mirrored
 * sky and glint. Fog comes last, so it also covers the glint, and it changes colour only, not
 * alpha. Uniform names must match what the code that loads the shader sets.
 */
namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 of the water surface (materials of shader "Water"): the deep colour looking down, the
/// reflection colour at grazing angles (Fresnel), the main colour's tint and alpha over both, and
/// moving waves as summed Gerstner slopes in the normals, scaled by "_GerstnerIntensity", that
/// catch the sun from "_WorldLightDir" and mirror the sky (its horizon and zenith colours, through the
/// ripples). Fog as the surface shader.
/// </summary>
internal static class WaterShaderSource
{
    /// <summary>
    /// Positions go out in world space through matModel, so neighbouring water meshes share one
    /// continuous wave pattern. The mesh's normals play no part: the fragment stage starts from
    /// straight up.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The four slopes are summed and tilt an upward normal; strength halves at 50 m, since 1 + 50
    /// * 0.02 = 2. Fresnel is 0.04 looking straight down, about 0.07 at facing 0.5 and 1 at the
    /// horizon; the colour mix stops at 0.75 so some body colour remains, while alpha still reaches
    /// 1. A zero sun direction falls back to straight up, because normalizing it would be
    /// undefined. Linear fog from 10 to 110 leaves half the colour at 60; mode 2 is exponential,
    /// higher modes exponential squared.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 deepColor;
        uniform vec3 reflectionColor;
        uniform vec4 worldLightDir;  // towards the sun
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec2 waves;          // intensity, time
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        // One Gerstner wave's slope at p: direction, wavelength (m), steepness.
        vec2 slope(vec2 p, vec2 dir, float length, float steep, float t)
        {
            float k = 6.2831853 / length;
            float w = sqrt(9.81 * k);
            return dir * (steep * cos(k * dot(dir, p) - w * t));
        }

        void main()
        {
            vec2 p = fragPosition.xz;
            float t = waves.y;
            vec2 s = slope(p, normalize(vec2(1.0, 0.3)), 9.0, 0.55, t)
                   + slope(p, normalize(vec2(-0.4, 1.0)), 5.3, 0.45, t)
                   + slope(p, normalize(vec2(0.7, -0.8)), 2.9, 0.35, t)
                   + slope(p, normalize(vec2(-0.9, -0.2)), 1.7, 0.3, t);
            vec3 toEye = viewPosition - fragPosition;
            float d = length(toEye);
            // Far waves are finer than a pixel: they calm down with distance instead of flickering in bands.
            float strength = waves.x / (1.0 + d * 0.02);
            vec3 n = normalize(vec3(-s.x * strength, 1.0, -s.y * strength));
            vec3 v = toEye / max(d, 0.0001);
            float facing = max(dot(n, v), 0.0);
            float grazing = 1.0 - facing;
            float grazing2 = grazing * grazing;
            float fresnel = 0.04 + 0.96 * grazing2 * grazing2 * grazing;
            vec3 l = length(worldLightDir.xyz) > 0.0 ? normalize(worldLightDir.xyz) : vec3(0.0, 1.0, 0.0);
            float lit = max(dot(n, l), 0.0);
            vec3 light = ambientColor + lightColor * lit;
            vec3 body = mix(deepColor, colDiffuse.rgb, 0.45) * (0.55 + 0.45 * light);
            // The sky as the ripples mirror it: the horizon's colour low, the zenith's high, dimmed
            // with the day's light, and the water's own reflection colour mixed in.
            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyZenith, smoothstep(0.0, 0.45, r.y));
            float daylight = clamp(max(max(light.r, light.g), light.b), 0.15, 1.0);
            vec3 mirrored = mix(reflectionColor * daylight, sky, 0.65);
            vec3 color = mix(body, mirrored, clamp(fresnel, 0.0, 0.75));
            float glint = pow(max(dot(reflect(-l, n), v), 0.0), 180.0) * smoothstep(-0.02, 0.08, l.y);
            color += lightColor * glint * 1.6;
            float alpha = mix(colDiffuse.a, 1.0, fresnel);
            if (fogMode > 0)
            {
                float f = 1.0;
                if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * d);
                else f = exp(-(fogParams.z * d) * (fogParams.z * d));
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;
}
