using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>Draws the skybox material's sky over a camera's rectangle before its scene.</summary>
internal sealed class SkyDrawer : IDisposable
{
    private readonly PassShader sky = new(PostShaderSource.Sky);

    /// <summary>False when there is no sky material (the camera then clears to the plain sky colour).</summary>
    public bool Draw(Camera camera, int x, int yTop, int w, int h)
    {
        Material? m = RenderSettings.Skybox;
        if (m is null || m.IsDestroyed || m.Shader != Material.SkyboxShader) return false;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Light? sun = Light.Sun;
        DrawCalls.BeginShaderMode(sky.Shader);
        sky.Set("tanHalf", new Vector2(tan * camera.Aspect, tan));
        sky.Set("cameraRight", camera.Transform.Right);
        sky.Set("cameraUp", camera.Transform.Up);
        sky.Set("cameraForward", camera.Transform.Forward);
        sky.Set("skyColor", Rgb(m, Skybox.SkyColor, RenderSettings.SkyColor));
        sky.Set("horizonColor", Rgb(m, Skybox.HorizonColor, RenderSettings.SkyColor));
        sky.Set("cloudColor", Rgb(m, Skybox.CloudColor, Color.White));
        sky.Set("skyParams", new Vector4(m.GetFloat(Skybox.CloudDensity), m.GetFloat(Skybox.CloudSpeed), m.GetFloat(Skybox.StarsIntensity),
            m.HasProperty(Skybox.SunSize) ? m.GetFloat(Skybox.SunSize) : 0.03f));
        sky.Set("sunDirection", sun is null ? new Vector3(0.3f, 0.8f, 0.2f) : -sun.Transform.Forward);
        sky.Set("sunColor", sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Min(sun.Intensity, 1.5f));
        sky.Set("skyTime", (float)(Time.GameTime % 10000.0));
        RL.Texture2D white = GpuTexture.Get(Texture2D.White);
        DrawCalls.DrawTexturePro(white, new RL.Rectangle(0, 0, 1, 1), new RL.Rectangle(x, yTop, w, h), Vector2.Zero, 0f, RL.Color.White);
        DrawCalls.EndShaderMode();
        DrawCalls.DrawRenderBatchActive();
        return true;
    }

    private static Vector3 Rgb(Material m, string name, Color fallback)
    {
        Color c = m.Colors.TryGetValue(name, out Color v) ? v : fallback;
        return new Vector3(c.R, c.G, c.B);
    }

    public void Dispose() => sky.Dispose();
}
