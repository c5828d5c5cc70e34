using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Draws the skybox material's sky over a camera's rectangle after its opaque scene, at the far plane,
/// so only the pixels nothing covers run the sky's shader.
/// </summary>
internal sealed class SkyDrawer : IDisposable
{
    private readonly PassShader sky = new(PostShaderSource.Sky);

    /// <summary>
    /// Called with the camera's viewport in force and its opaque surfaces drawn; the caller sets the
    /// camera's matrices again afterwards. False when there is no sky material (the camera's clear to the
    /// plain sky colour then shows).
    /// </summary>
    public bool DrawBehind(Camera camera)
    {
        Material? m = RenderSettings.Skybox;
        if (m is null || m.IsDestroyed || m.Shader != Material.SkyboxShader) return false;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Light? sun = Light.Sun;
        DrawCalls.DrawRenderBatchActive();
        // The quad in clip space at the far plane, over the whole viewport: only pixels still at the
        // cleared depth pass the depth test (the window library's test passes equal depths). The
        // library's matrix stack is shared by both modes, so the matrices are set, not pushed.
        DrawCalls.SetMatrixProjection(Matrix4x4.Identity);
        DrawCalls.SetMatrixModelView(Matrix4x4.Identity);
        DrawCalls.DisableBackfaceCulling();
        DrawCalls.DisableDepthMask();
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
        DrawCalls.SetTexture(GpuTexture.Get(Texture2D.White).Id);
        DrawCalls.Begin(RL.DrawMode.Quads);
        DrawCalls.Color4ub(255, 255, 255, 255);
        // Texture coordinates as a screen rectangle's: (0, 0) at the top left.
        DrawCalls.TexCoord2f(0f, 0f); DrawCalls.Vertex3f(-1f, 1f, 1f);
        DrawCalls.TexCoord2f(0f, 1f); DrawCalls.Vertex3f(-1f, -1f, 1f);
        DrawCalls.TexCoord2f(1f, 1f); DrawCalls.Vertex3f(1f, -1f, 1f);
        DrawCalls.TexCoord2f(1f, 0f); DrawCalls.Vertex3f(1f, 1f, 1f);
        DrawCalls.End();
        DrawCalls.SetTexture(0);
        DrawCalls.EndShaderMode();
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.EnableDepthMask();
        DrawCalls.EnableBackfaceCulling();
        return true;
    }

    private static Vector3 Rgb(Material m, string name, Color fallback)
    {
        Color c = m.Colors.TryGetValue(name, out Color v) ? v : fallback;
        return new Vector3(c.R, c.G, c.B);
    }

    public void Dispose() => sky.Dispose();
}
