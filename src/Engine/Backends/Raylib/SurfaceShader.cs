/*
 * Compiles one vertex and fragment source pair and feeds it uniforms. The constructor loads the
 * program and looks up its uniform locations once, and the setters then pack scene state into
 * vectors and send it. SetFrame has to run for a camera before its draws, and SetDraw runs again
 * for each draw; SurfaceShaders keeps that order. SetVertexAnimation supplies the extra values
 * that an animated variant reads. The light arrays are scratch space, overwritten by each lit
 * draw.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>One compiled variant of the surface shader with its uniform locations (a uniform the variant leaves out is skipped).</summary>
internal sealed class SurfaceShader : IDisposable
{
    /// <summary>
    /// Raylib gives -1 for a uniform that the compiled program lacks, and the setters below test
    /// for that, so one class serves variants with different uniforms.
    /// </summary>
    private readonly int locLightDirection, locLightColor, locAmbient, locViewPosition, locFogColor, locFogParams, locUvTransform;
    private readonly int locLightCount, locLightPositions, locLightColors, locLightSpots;
    private readonly int locVatLayout, locVatSelect, locVatBoundsMin, locVatBoundsMax, locMainTexSlices;
    /// <summary>
    /// Filled from index 0 by SetDraw and reused, so a draw allocates nothing. Entries past the
    /// current light count are leftovers from earlier draws and are not sent.
    /// </summary>
    private readonly Vector4[] positions = new Vector4[LitShaderSource.MaxLights];
    private readonly Vector4[] colors = new Vector4[LitShaderSource.MaxLights];
    private readonly Vector4[] spots = new Vector4[LitShaderSource.MaxLights];

    public SurfaceShader(string vertex, string fragment, string what, bool animated = false)
    {
        Animated = animated;
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        // Kept because SurfaceShaders.Prepare reads it to swap a failed animated variant for the
        // plain one.
        Valid = RL.Raylib.IsShaderValid(Shader);
        if (!Valid) Log.Error($"The {what} shader failed to compile; those surfaces draw with the default shader.");
        locLightDirection = Location("lightDirection");
        locLightColor = Location("lightColor");
        locAmbient = Location("ambientColor");
        locViewPosition = Location("viewPosition");
        locFogColor = Location("fogColor");
        locFogParams = Location("fogParams");
        locUvTransform = Location("uvTransform");
        locLightCount = Location("lightCount");
        locLightPositions = Location("lightPositions");
        locLightColors = Location("lightColors");
        locLightSpots = Location("lightSpots");
        locVatLayout = Location("vatLayout");
        locVatSelect = Location("vatSelect");
        locVatBoundsMin = Location("vatBoundsMin");
        locVatBoundsMax = Location("vatBoundsMax");
        locMainTexSlices = Location("mainTexSlices");
    }

    public RL.Shader Shader;
    public bool Valid { get; }

    /// <summary>Whether this variant reads vertex positions from an animation texture.</summary>
    public bool Animated { get; }

    /// <summary>
    /// Needs Shader to be loaded already, which is why the constructor compiles before its first
    /// lookup.
    /// </summary>
    private int Location(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int location, Vector4 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec4);
    }

    private void SetInt(int location, int value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Int);
    }

    /// <summary>The sun, ambient light, the eye and the fog, once per camera.</summary>
    public void SetFrame(Camera camera)
    {
        Light? sun = Light.Sun;
        // Forward is the way the light travels, not the way towards it. With no sun, a fixed light
        // slanting downwards is used, normalised so that it has unit length like a real sun's
        // direction.
        Vector3 direction = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : sun.Transform.Forward;
        Vector3 lightColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Color ambient = RenderSettings.AmbientLight;
        SetVec3(locLightDirection, direction);
        SetVec3(locLightColor, lightColor);
        SetVec3(locAmbient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(locViewPosition, camera.Transform.Position);
        Color fog = RenderSettings.FogColor;
        SetVec3(locFogColor, new Vector3(fog.R, fog.G, fog.B));
        // Packed as x start distance, y end distance, z density. All three are sent whichever fog
        // mode is active, as the mode is compiled into the variant.
        SetVec3(locFogParams, new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
    }

    /// <summary>Texture placement and the point and spot lights chosen for one draw.</summary>
    public void SetDraw(Material material, Light[] picked, int count)
    {
        // Scale goes in x and y, offset in z and w. This precedes the early return because draws
        // without point lights need it too.
        SetVec4(locUvTransform, new Vector4(material.TextureScale.X, material.TextureScale.Y, material.TextureOffset.X, material.TextureOffset.Y));
        // Leaves the light uniforms untouched. SurfaceShaders pairs a zero count with a variant
        // built without point lights, so no old lights show.
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            Light l = picked[i];
            Vector3 p = l.Transform.Position;
            positions[i] = new Vector4(p, l.Range);
            // The fourth component flags the type: 1 for a spot light, 0 for a light without a
            // cone.
            colors[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, l.Type == LightType.Spot ? 1f : 0f);
            // The cone is stored as the cosine of its half angle, which can be compared directly
            // with a dot product. A 60 degree spot gives cos 30, about 0.866. The clamp keeps the
            // half angle between 0.5 and 89.5 degrees, so the cosine stays above zero.
            spots[i] = new Vector4(l.Transform.Forward, MathF.Cos(Mathf.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
            // Empties the caller's reusable array as it goes, so that it does not keep a destroyed
            // light alive. The caller cannot read its picks after this call.
            picked[i] = null!;
        }
        SetInt(locLightCount, count);
        DrawCalls.SetShaderValueV(Shader, locLightPositions, positions, RL.ShaderUniformDataType.Vec4, count);
        DrawCalls.SetShaderValueV(Shader, locLightColors, colors, RL.ShaderUniformDataType.Vec4, count);
        DrawCalls.SetShaderValueV(Shader, locLightSpots, spots, RL.ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The vertex-animation values of one draw, the renderer's property block over the material.</summary>
    public void SetVertexAnimation(Material m, MaterialPropertyBlock? block)
    {
        // Each value is resolved by name through the block and the material, so renderers sharing
        // a material can differ, for instance in time offset.
        float F(string name) => MaterialPropertyBlock.ResolveFloat(block, m, name);
        // Time is wrapped while still a double, before the cast. Below 100000 a float still
        // resolves steps of about 0.008 seconds; an unwrapped clock would grow coarser the longer
        // the game ran.
        SetVec4(locVatLayout, new Vector4(F(VertexAnimation.VatSlices), F(VertexAnimation.VatFrames), F(VertexAnimation.VatFrameRate), (float)(Time.GameTime % 100000.0)));
        SetVec4(locVatSelect, new Vector4(F(VertexAnimation.VatTexIndex), F(VertexAnimation.VatAnimSpeed), F(VertexAnimation.AnimationTimeOffset), F(VertexAnimation.MainTexIndex)));
        SetVec4(locVatBoundsMin, MaterialPropertyBlock.ResolveVector(block, m, VertexAnimation.VatBoundsMin));
        SetVec4(locVatBoundsMax, MaterialPropertyBlock.ResolveVector(block, m, VertexAnimation.VatBoundsMax));
        float slices = F(VertexAnimation.MainTexSlices);
        if (locMainTexSlices >= 0) DrawCalls.SetShaderValue(Shader, locMainTexSlices, slices, RL.ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The handle is cleared after unloading, so a second Dispose finds id 0 and does nothing.
        if (Shader.Id != 0) RL.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
