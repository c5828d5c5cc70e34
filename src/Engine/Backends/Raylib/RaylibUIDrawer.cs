using System.Numerics;
using Corvanth.Engine.UI;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Draws the canvases' draw lists after the cameras: quads through the batcher with the draw
/// list's clip rectangles as scissors, glyphs from atlases baked per font and pixel size (the
/// engine's glyph set) and kept until the window closes. Screen y is flipped to the backend's
/// top-left origin; textures need no flip because the engine stores them bottom row first, as
/// the GPU does. Nothing here allocates once the atlases exist.
/// </summary>
internal sealed unsafe class RaylibUIDrawer : IDisposable
{
    private readonly Dictionary<(FontFace Face, int Size), BakedFont> fonts = [];
    // Every character of the glyph set is baked up to this pixel height; above it only Basic Latin
    // and Latin-1, so an atlas stays a few megabytes at title sizes.
    private const int MaxFullBake = 48;
    private const int MaxLargeBake = 160;
    private static int[]? latinCodepoints;

    private readonly UIDrawSnapshot drawn = new();
    private int listsBuiltFrame = -1;
    private BakedFont? lastFont;
    private FontFace? lastFace;
    private int lastSize;

    private sealed class BakedFont
    {
        public RL.Font Native;
        public readonly Dictionary<int, int> Index = [];
        public float InverseWidth, InverseHeight;
    }

    /// <summary>
    /// Builds this frame's draw lists (the next <see cref="Draw"/> uses them) and tells whether they
    /// would draw exactly what the last drawn frame did.
    /// </summary>
    public bool PrepareUnchanged()
    {
        UISystem.BuildDrawLists();
        listsBuiltFrame = Time.FrameCount;
        return drawn.Matches(UISystem.Canvases);
    }

    public void Draw()
    {
        if (listsBuiltFrame != Time.FrameCount) UISystem.BuildDrawLists();
        listsBuiltFrame = -1;
        IReadOnlyList<Canvas> canvases = UISystem.Canvases;
        drawn.Take(canvases);
        int screenHeight = RL.Raylib.GetScreenHeight();
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.DisableBackfaceCulling();
        DrawCalls.DisableDepthTest();
        bool scissor = false;
        Rect current = default;
        // Quads and glyphs in draw order, as the snapshot counts them: what a later opaque quad hides is not drawn.
        int sequence = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            UIDrawList list = canvases[c].DrawList;
            ReadOnlySpan<UIDrawCommand> commands = list.Commands;
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly UIDrawCommand command = ref commands[i];
                if (command.Clipped != scissor || (command.Clipped && command.Clip != current))
                {
                    DrawCalls.DrawRenderBatchActive();
                    if (command.Clipped)
                    {
                        Rect r = command.Clip;
                        int x = (int)MathF.Floor(r.XMin), top = (int)MathF.Floor(screenHeight - r.YMax);
                        int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(screenHeight - r.YMin) - top;
                        DrawCalls.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
                    }
                    else
                    {
                        DrawCalls.EndScissorMode();
                    }
                    scissor = command.Clipped;
                    current = command.Clip;
                }
                if (command.Kind == UIDrawKind.Quads) DrawQuads(list.Vertices, command, screenHeight, sequence);
                else DrawGlyphs(list.Glyphs, command, screenHeight, sequence);
                sequence += command.Kind == UIDrawKind.Quads ? command.Count / 4 : command.Count;
            }
        }
        DrawCalls.DrawRenderBatchActive();
        if (scissor) DrawCalls.EndScissorMode();
        DrawCalls.SetTexture(0);
        DrawCalls.EnableBackfaceCulling();
    }

    private uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t2:
                return GpuTexture.Get(t2).Id;
            case RenderTexture rt:
                return GpuRenderTexture.Get(rt).Texture.Id;
            default:
                return RL.Rlgl.GetTextureIdDefault();
        }
    }

    private void DrawQuads(ReadOnlySpan<UIVertex> vertices, in UIDrawCommand command, int screenHeight, int sequence)
    {
        uint id = TextureId(command.Texture);
        int end = command.First + command.Count;
        for (int v = command.First; v + 3 < end; v += 4, sequence++)
        {
            if (drawn.Invisible(vertices.Slice(v, 4), sequence)) continue;
            DrawCalls.CheckRenderBatchLimit(4);
            DrawCalls.SetTexture(id);
            DrawCalls.Begin(RL.DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                UIVertex vx = vertices[v + k];
                DrawCalls.Color4ub(vx.Color.R, vx.Color.G, vx.Color.B, vx.Color.A);
                DrawCalls.TexCoord2f(vx.Uv.X, vx.Uv.Y);
                DrawCalls.Vertex2f(vx.Position.X, screenHeight - vx.Position.Y);
            }
            DrawCalls.End();
        }
    }

    private void DrawGlyphs(ReadOnlySpan<UIGlyph> glyphs, in UIDrawCommand command, int screenHeight, int sequence)
    {
        Vector2 ax = command.AxisX, ay = command.AxisY;
        float unitScale = ay.Length();
        bool axisAligned = MathF.Abs(ax.Y) < 1e-4f && MathF.Abs(ay.X) < 1e-4f;
        int end = command.First + command.Count;
        for (int g = command.First; g < end; g++, sequence++)
        {
            ref readonly UIGlyph glyph = ref glyphs[g];
            if (!glyph.Face.IsValid || drawn.Invisible(glyph, command, sequence)) continue;
            float pixelHeight = glyph.Face.PixelHeightForEm(glyph.Size * unitScale);
            if (pixelHeight < 1f) continue;
            int bake = pixelHeight <= 40f ? (int)MathF.Round(pixelHeight) : (int)MathF.Round(pixelHeight / 4f) * 4;
            bake = Math.Clamp(bake, 4, MaxLargeBake);
            BakedFont? font = Font(glyph.Face, bake);
            if (font is null) continue;
            if (!font.Index.TryGetValue(glyph.Codepoint, out int index))
            {
                // Large sizes bake Latin only; other characters come from the full set's largest bake, scaled.
                if (bake > MaxFullBake && Font(glyph.Face, MaxFullBake) is { } full && full.Index.TryGetValue(glyph.Codepoint, out index)) font = full;
                else if (!font.Index.TryGetValue('?', out index)) continue;
            }
            RL.GlyphInfo info = font.Native.Glyphs[index];
            RL.Rectangle rec = font.Native.Recs[index];
            if (rec.Width <= 0f || rec.Height <= 0f) continue;
            // Baked pixels to UI units, then along the text's screen axes.
            float k = pixelHeight / font.Native.BaseSize / unitScale;
            // The backend measures a glyph's top down from the baked ascent (whole pixels).
            float bakedAscent = MathF.Floor(glyph.Face.Ascender * (float)font.Native.BaseSize / (glyph.Face.Ascender - glyph.Face.Descender));
            float left = info.OffsetX * k;
            float topY = (bakedAscent - info.OffsetY) * k;
            float w = rec.Width * k, h = rec.Height * k;
            float skew = glyph.Italic ? 0.2f : 0f;
            Vector2 origin = glyph.Position;
            if (axisAligned && MathF.Abs(unitScale - ax.X) < 1e-4f)
            {
                // Crisp text: glyph boxes start on whole pixels.
                origin = new Vector2(MathF.Round(origin.X + left * ax.X) - left * ax.X, MathF.Round(origin.Y));
            }
            float bottomY = topY - h;
            Vector2 p0 = origin + ax * (left + skew * bottomY) + ay * bottomY;
            Vector2 p1 = origin + ax * (left + skew * topY) + ay * topY;
            Vector2 p2 = origin + ax * (left + w + skew * topY) + ay * topY;
            Vector2 p3 = origin + ax * (left + w + skew * bottomY) + ay * bottomY;
            float u0 = rec.X * font.InverseWidth, u1 = (rec.X + rec.Width) * font.InverseWidth;
            float vTop = rec.Y * font.InverseHeight, vBottom = (rec.Y + rec.Height) * font.InverseHeight;
            DrawCalls.CheckRenderBatchLimit(4);
            DrawCalls.SetTexture(font.Native.Texture.Id);
            DrawCalls.Begin(RL.DrawMode.Quads);
            DrawCalls.Color4ub(glyph.Color.R, glyph.Color.G, glyph.Color.B, glyph.Color.A);
            DrawCalls.TexCoord2f(u0, vBottom); DrawCalls.Vertex2f(p0.X, screenHeight - p0.Y);
            DrawCalls.TexCoord2f(u0, vTop); DrawCalls.Vertex2f(p1.X, screenHeight - p1.Y);
            DrawCalls.TexCoord2f(u1, vTop); DrawCalls.Vertex2f(p2.X, screenHeight - p2.Y);
            DrawCalls.TexCoord2f(u1, vBottom); DrawCalls.Vertex2f(p3.X, screenHeight - p3.Y);
            DrawCalls.End();
        }
    }

    private BakedFont? Font(FontFace face, int size)
    {
        if (ReferenceEquals(face, lastFace) && size == lastSize) return lastFont;
        if (!fonts.TryGetValue((face, size), out BakedFont? baked))
        {
            baked = Bake(face, size);
            fonts[(face, size)] = baked!;
        }
        lastFace = face;
        lastSize = size;
        lastFont = baked;
        return baked;
    }

    private static BakedFont? Bake(FontFace face, int size)
    {
        // Only characters the font holds: the rest would bake its empty box and draw as that box, not as '?'.
        int[] codepoints = HeldCodepoints(face, size > MaxFullBake ? LatinCodepoints : GlyphSet.Codepoints);
        byte[] data = face.Font.Data;
        RL.Font native = RL.Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length);
        if (native.GlyphCount <= 0 || native.Texture.Id == 0)
        {
            Log.Error($"Font '{face.Font.Name}' could not be baked at {size} px.");
            return null;
        }
        RL.Raylib.SetTextureFilter(native.Texture, RL.TextureFilter.Bilinear);
        var baked = new BakedFont
        {
            Native = native,
            InverseWidth = 1f / native.Texture.Width,
            InverseHeight = 1f / native.Texture.Height,
        };
        for (int i = 0; i < native.GlyphCount; i++) baked.Index[native.Glyphs[i].Value] = i;
        return baked;
    }

    private static int[] HeldCodepoints(FontFace face, int[] wanted)
    {
        if (!face.IsValid) return wanted;
        var held = new List<int>(wanted.Length);
        foreach (int codepoint in wanted)
        {
            if (face.HasGlyph(codepoint) || codepoint == '?') held.Add(codepoint);
        }
        return held.ToArray();
    }

    private static int[] LatinCodepoints
    {
        get
        {
            if (latinCodepoints is not null) return latinCodepoints;
            var list = new List<int>();
            for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
            for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
            list.Add(0x2026);
            list.Add(0x2022);
            return latinCodepoints = list.ToArray();
        }
    }

    public void Dispose()
    {
        foreach (BakedFont font in fonts.Values)
        {
            if (font is not null) RL.Raylib.UnloadFont(font.Native);
        }
        fonts.Clear();
        lastFont = null;
        lastFace = null;
    }
}
