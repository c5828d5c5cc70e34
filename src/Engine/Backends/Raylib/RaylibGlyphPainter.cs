/*
 * Turns a font, pixel size and code point into a glyph's coverage image and blends it on the CPU
 * into a texture's pixel array. Advance and Paint both go through Glyph, which asks Bake for the
 * font at that size and then finds the code point's slot, so measuring and painting agree on the
 * size limits and the substitute glyph. Bake fills the cache on first use, and Dispose releases
 * the native fonts it holds.
 */
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Paints glyphs into textures from fonts baked per pixel size (Basic Latin and Latin-1), blending
/// each glyph's coverage over the pixels already there. The baked fonts are kept until the window
/// closes.
/// </summary>
internal sealed unsafe class RaylibGlyphPainter : IGlyphPainter, IDisposable
{
    private const int MaxSize = 160;
    /// <summary>
    /// A null value records a bake that failed, so the same font and size is neither tried nor
    /// logged again.
    /// </summary>
    private readonly Dictionary<(Font Font, int Size), Baked?> fonts = [];
    private static int[]? codepoints;

    private sealed class Baked
    {
        public RL.Font Native;
        public readonly Dictionary<int, int> Index = [];
    }

    public float Advance(Font font, int pixelSize, int codepoint)
    {
        if (Glyph(font, pixelSize, codepoint, out Baked? baked, out int index) is not { } glyph) return 0f;
        // A glyph without a positive advance moves the pen by its atlas rectangle's width instead.
        return glyph.AdvanceX > 0 ? glyph.AdvanceX : baked!.Native.Recs[index].Width;
    }

    public void Paint(Texture2D target, Font font, int pixelSize, int codepoint, float x, int top, Color32 color)
    {
        if (Glyph(font, pixelSize, codepoint, out _, out _) is not { } glyph) return;
        RL.Image image = glyph.Image;
        int bytes = image.Format switch
        {
            RL.PixelFormat.UncompressedGrayscale => 1,
            RL.PixelFormat.UncompressedGrayAlpha => 2,
            RL.PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bytes == 0 || image.Data == null) return;
        byte* data = (byte*)image.Data;
        // MathF.Round sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
        int left = (int)MathF.Round(x) + glyph.OffsetX, glyphTop = top + glyph.OffsetY;
        Color32[] pixels = target.Pixels;
        for (int row = 0; row < image.Height; row++)
        {
            // Texture rows count from the bottom.
            int y = target.Height - 1 - (glyphTop + row);
            // A negative value cast to uint becomes huge, so one comparison rejects both sides and
            // glyphs are clipped at the texture's edges.
            if ((uint)y >= (uint)target.Height) continue;
            for (int column = 0; column < image.Width; column++)
            {
                int px = left + column;
                if ((uint)px >= (uint)target.Width) continue;
                // Coverage is the last byte of a pixel: offset 0 of 1, 1 of 2 or 3 of 4.
                int coverage = data[(row * image.Width + column) * bytes + bytes - 1];
                if (coverage == 0) continue;
                // Coverage 128 with colour alpha 128 gives 16384 / 255 = 64, about a quarter of
                // the new colour.
                int a = coverage * color.A / 255;
                ref Color32 p = ref pixels[y * target.Width + px];
                p = new Color32(
                    (byte)((color.R * a + p.R * (255 - a)) / 255),
                    (byte)((color.G * a + p.G * (255 - a)) / 255),
                    (byte)((color.B * a + p.B * (255 - a)) / 255),
                    (byte)Math.Max((int)p.A, a));
            }
        }
    }

    /// <summary>
    /// Sizes are clamped to 4..160, and an unbaked code point falls back to '?'. The returned
    /// struct's image still points into the cached font's memory, so callers must not unload it.
    /// </summary>
    private RL.GlyphInfo? Glyph(Font font, int pixelSize, int codepoint, out Baked? baked, out int index)
    {
        index = -1;
        baked = Bake(font, Math.Clamp(pixelSize, 4, MaxSize));
        if (baked is null) return null;
        if (!baked.Index.TryGetValue(codepoint, out index) && !baked.Index.TryGetValue('?', out index)) return null;
        return baked.Native.Glyphs[index];
    }

    private Baked? Bake(Font font, int size)
    {
        if (fonts.TryGetValue((font, size), out Baked? known)) return known;
        Baked? baked = null;
        int[] wanted = Codepoints;
        RL.Font native = RL.Raylib.LoadFontFromMemory(".ttf", font.Data, size, wanted, wanted.Length);
        if (native.GlyphCount > 0 && native.Glyphs != null)
        {
            baked = new Baked { Native = native };
            for (int i = 0; i < native.GlyphCount; i++) baked.Index[native.Glyphs[i].Value] = i;
        }
        else Log.Error($"Font '{font.Name}' could not be baked at {size} px for printing.");
        fonts[(font, size)] = baked;
        return baked;
    }

    private static int[] Codepoints
    {
        get
        {
            if (codepoints is not null) return codepoints;
            var list = new List<int>();
            for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
            for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
            // 95 + 96 = 191 code points; the control codes 0x7F to 0x9F are left out.
            return codepoints = list.ToArray();
        }
    }

    public void Dispose()
    {
        foreach (Baked? baked in fonts.Values)
        {
            if (baked is not null) RL.Raylib.UnloadFont(baked.Native);
        }
        // Emptying the cache keeps a second Dispose from unloading the same fonts twice.
        fonts.Clear();
    }
}
