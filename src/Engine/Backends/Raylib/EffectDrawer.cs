/*
 * Walks the effects it is handed once per call and sends each one as quads in immediate mode. Draw
 * sets the shared render state, picks a blend mode per effect and passes particle systems to
 * DrawParticles and lines to DrawLine; both end in Vertex. Vertices are batched, so the batch is
 * flushed around state changes, otherwise geometry would be drawn under the wrong state. The
 * ribbon buffers belong to the instance and are overwritten by each line.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Draws particle billboards and line ribbons after a camera's transparent surfaces, unlit, with
/// depth test but without writing depth; additive or alpha blending by the material's shader.
/// </summary>
internal sealed class EffectDrawer
{
    private static Texture2D? softDot;
    /// <summary>
    /// Scratch space for DrawLine, always replaced together with the colours so both have the same
    /// length. Entries past the count BuildRibbon returns are left over from earlier lines.
    /// </summary>
    private Vector3[] ribbon = new Vector3[64];
    private Color[] ribbonColors = new Color[64];

    /// <summary>A round spot fading to its edge, the look of a particle without a texture.</summary>
    private static Texture2D SoftDot
    {
        // Built on first use and then kept for the whole process; GpuTexture.Get uploads it again
        // when the graphics context has changed.
        get
        {
            if (softDot is not null) return softDot;
            var t = new Texture2D(64, 64) { Name = "particle", WrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    // Pixel centres map to -0.984..0.984, so the dot is centred. Alpha is the
                    // squared distance from the rim: halfway out a is 0.5, giving 0.25 * 255 = 63,
                    // and the corners clamp to 0.
                    float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
                    float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                    t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255f)));
                }
            }
            t.Apply();
            return softDot = t;
        }
    }

    public void Draw(Camera camera, List<Renderer> effects)
    {
        if (effects.Count == 0) return;
        // Geometry queued earlier must go out before the depth and culling state changes under it.
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.DisableDepthMask();
        DrawCalls.DisableBackfaceCulling();
        Vector3 eye = camera.Transform.Position;
        // Every billboard uses the camera's own axes, so all lie parallel to the view plane.
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        foreach (Renderer r in effects)
        {
            // Caught per effect, so one that throws is logged and the rest are still drawn.
            try
            {
                bool additive = r.SharedMaterial.Shader == Material.ParticlesAdditiveShader;
                DrawCalls.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                if (r is ParticleSystem ps) DrawParticles(ps, right, up);
                else if (r is LineRenderer line)
                {
                    if (line.DrawOnTop) DrawCalls.DisableDepthTest();
                    DrawLine(line, eye);
                    // Flushed while the depth test is still off; after it is enabled again the
                    // line would no longer draw on top.
                    DrawCalls.DrawRenderBatchActive();
                    if (line.DrawOnTop) DrawCalls.EnableDepthTest();
                }
                DrawCalls.DrawRenderBatchActive();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        DrawCalls.SetBlendMode(RL.BlendMode.Alpha);
        DrawCalls.EnableBackfaceCulling();
        DrawCalls.EnableDepthMask();
    }

    private static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        int count = ps.ParticleCount;
        if (count == 0) return;
        Material m = ps.SharedMaterial;
        Texture2D texture = m.MainTexture as Texture2D ?? SoftDot;
        RL.Texture2D native = GpuTexture.Get(texture);
        Color tint = MaterialPropertyBlock.ResolveColor(ps.PropertyBlock, m, Material.ColorProperty);
        DrawCalls.SetTexture(native.Id);
        DrawCalls.Begin(RL.DrawMode.Quads);
        ReadOnlySpan<ParticleSystem.Particle> particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            float half = particles[i].Size * 0.5f;
            // Zero or negative sizes cover nothing and are skipped.
            if (half <= 0f) continue;
            Vector3 p = ps.WorldPosition(i);
            Color32 c = (ps.CurrentColor(i) * tint).ToColor32();
            Vector3 r = right * half, u = up * half;
            // Colour and texture coordinate apply to the vertices that follow, so they must be set
            // before each Vertex call.
            DrawCalls.Color4ub(c.R, c.G, c.B, c.A);
            DrawCalls.TexCoord2f(0f, 1f); Vertex(p - r + u);
            DrawCalls.TexCoord2f(0f, 0f); Vertex(p - r - u);
            DrawCalls.TexCoord2f(1f, 0f); Vertex(p + r - u);
            DrawCalls.TexCoord2f(1f, 1f); Vertex(p + r + u);
        }
        DrawCalls.End();
        DrawCalls.SetTexture(0);
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int need = (line.PositionCount + 1) * 2;
        // Two vertices per position plus one spare pair: the first 64 entries serve 31 positions,
        // while 40 need 82 and grow the arrays to 164.
        if (ribbon.Length < need)
        {
            ribbon = new Vector3[need * 2];
            ribbonColors = new Color[need * 2];
        }
        int n = line.BuildRibbon(eye, ribbon, ribbonColors);
        if (n < 4) return;
        Material m = line.SharedMaterial;
        Color tint = MaterialPropertyBlock.ResolveColor(line.PropertyBlock, m, Material.ColorProperty);
        RL.Texture2D native = GpuTexture.Get(m.MainTexture as Texture2D ?? Texture2D.White);
        DrawCalls.SetTexture(native.Id);
        DrawCalls.Begin(RL.DrawMode.Quads);
        // Vertices come in pairs across the ribbon, and each quad joins one pair to the next. With
        // n = 6, i is 0 then 2, and v runs 0 to 0.5, then 0.5 to 1.
        for (int i = 0; i + 3 < n; i += 2)
        {
            float v0 = (float)i / (n - 2), v1 = (float)(i + 2) / (n - 2);
            Emit(ribbon[i], ribbonColors[i] * tint, 0f, v0);
            Emit(ribbon[i + 2], ribbonColors[i + 2] * tint, 0f, v1);
            Emit(ribbon[i + 3], ribbonColors[i + 3] * tint, 1f, v1);
            Emit(ribbon[i + 1], ribbonColors[i + 1] * tint, 1f, v0);
        }
        DrawCalls.End();
        DrawCalls.SetTexture(0);
    }

    private static void Emit(Vector3 p, Color color, float u, float v)
    {
        Color32 c = color.ToColor32();
        DrawCalls.Color4ub(c.R, c.G, c.B, c.A);
        DrawCalls.TexCoord2f(u, v);
        Vertex(p);
    }

    private static void Vertex(Vector3 p) => DrawCalls.Vertex3f(p.X, p.Y, p.Z);
}
