/*
 * Compiles the water shader once, looks up its uniform locations, and then feeds it values at two
 * rates. SetFrame writes what one camera's view shares: sun and ambient light, fog, sky colours
 * and eye position. SetDraw writes what a material and its property block decide, plus the wave
 * clock. SetFrame has to come first, because it stores the sun direction that SetDraw falls back
 * on. If compilation fails, every location is -1 and neither method writes a uniform.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The compiled water shader and its uniforms: the sun, ambient and fog per camera, the colours and waves per draw.</summary>
internal sealed class WaterShader : IDisposable
{
    public const string DeepColorProperty = "_DeepColor";
    public const string ReflectionColorProperty = "_ReflectionColor";
    public const string WavesProperty = "_GerstnerIntensity";
    public const string LightDirectionProperty = "_WorldLightDir";

    private RL.Shader shader;
    /// <summary>
    /// Points toward the sun with w = 0; stays all zero until SetFrame has run on a valid shader.
    /// </summary>
    private Vector4 sunDirection;
    private readonly int locDeep, locReflection, locLightDir, locLightColor, locAmbient, locView, locWaves, locFogMode, locFogColor, locFogParams, locZenith, locHorizon;

    public WaterShader()
    {
        shader = RL.Raylib.LoadShaderFromMemory(WaterShaderSource.Vertex, WaterShaderSource.Fragment);
        // On a failed compile raylib can hand back its built-in default shader, which passes
        // IsShaderValid, so the id is compared as well.
        Valid = RL.Raylib.IsShaderValid(shader) && shader.Id != RL.Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error("The water shader failed to compile; water draws with the surface shader.");
        locDeep = Location("deepColor");
        locReflection = Location("reflectionColor");
        locLightDir = Location("worldLightDir");
        locLightColor = Location("lightColor");
        locAmbient = Location("ambientColor");
        locView = Location("viewPosition");
        locWaves = Location("waves");
        locFogMode = Location("fogMode");
        locFogColor = Location("fogColor");
        locFogParams = Location("fogParams");
        locZenith = Location("skyZenith");
        locHorizon = Location("skyHorizon");
    }

    public bool Valid { get; }
    public RL.Shader Shader => shader;

    /// <summary>
    /// Also -1 when the compiled program has no active uniform of that name; the Set overloads skip
    /// negative locations.
    /// </summary>
    private int Location(string name) => Valid ? RL.Raylib.GetShaderLocation(shader, name) : -1;

    private void Set(int location, Vector2 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec2);
    }

    private void Set(int location, Vector3 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec3);
    }

    private void Set(int location, Vector4 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec4);
    }

    private void Set(int location, int value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Int);
    }

    public void SetFrame(Camera camera)
    {
        if (!Valid) return;
        Light? sun = Light.Sun;
        // Intensity is multiplied in here, so components may exceed 1; with no sun a flat 0.9 grey
        // is used.
        Vector3 lightColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Color ambient = RenderSettings.AmbientLight;
        Set(locLightColor, lightColor);
        Set(locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(locView, camera.Transform.Position);
        // 0 is kept for fog off, so the enum is shifted up by one: a mode with value 0 is sent as
        // 1.
        Set(locFogMode, RenderSettings.Fog ? (int)RenderSettings.FogMode + 1 : 0);
        Color fog = RenderSettings.FogColor;
        Set(locFogColor, new Vector3(fog.R, fog.G, fog.B));
        Set(locFogParams, new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
        // The light's forward axis is negated to point back at the sun; with no sun the direction
        // is straight up.
        sunDirection = sun is null ? new Vector4(0f, 1f, 0f, 0f) : new Vector4(-sun.Transform.Forward, 0f);
        // The sky the water mirrors: the sky material's own colours, or the plain sky colour without one.
        Color horizon = RenderSettings.SkyColor, zenith = RenderSettings.SkyColor;
        if (RenderSettings.Skybox is { } sky)
        {
            // Each colour is tested on its own, so a sky material with only one of them keeps the
            // plain sky colour for the other.
            if (sky.HasProperty(Skybox.HorizonColor)) horizon = sky.GetColor(Skybox.HorizonColor);
            if (sky.HasProperty(Skybox.SkyColor)) zenith = sky.GetColor(Skybox.SkyColor);
        }
        Set(locHorizon, new Vector3(horizon.R, horizon.G, horizon.B));
        Set(locZenith, new Vector3(zenith.R, zenith.G, zenith.B));
    }

    public void SetDraw(Material m, MaterialPropertyBlock? block)
    {
        Color deep = MaterialPropertyBlock.ResolveColor(block, m, DeepColorProperty);
        Color reflection = MaterialPropertyBlock.ResolveColor(block, m, ReflectionColorProperty);
        Set(locDeep, new Vector3(deep.R, deep.G, deep.B));
        Set(locReflection, new Vector3(reflection.R, reflection.G, reflection.B));
        // Without a direction on the material the sun's own is taken.
        Set(locLightDir, m.Vectors.TryGetValue(LightDirectionProperty, out Vector4 dir) ? dir : sunDirection);
        // The clock is wrapped while still a double, so the float keeps its fine steps in long
        // sessions: 25000.5 is sent as 5000.5.
        Set(locWaves, new Vector2(MaterialPropertyBlock.ResolveFloat(block, m, WavesProperty), (float)(Time.GameTime % 10000.0)));
    }

    public void Dispose()
    {
        // Valid keeps the default shader from being unloaded, and the id, zeroed below, makes a
        // second call do nothing.
        if (Valid && shader.Id != 0) RL.Raylib.UnloadShader(shader);
        shader = default;
    }
}
