/*
 * Paints the pixel textures for faces, shirts, pants and colour swatches in memory; Program saves
 * each returned texture as a PNG. A painter fills a Canvas, draws over it in order, so later
 * pixels replace earlier ones, and calls Apply last. The id's offset in its range picks the
 * features, an Rng seeded with the id gives grain and spots, and Noise gives camouflage. Adding or
 * reordering Rng draws changes the pixels that follow.
 */
using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>
/// Pixel textures of the look: 16 by 16 faces drawn in greys (the body tints them with the skin
/// colour), 32 by 32 shirt and pants cloth, and one swatch per skin and hair colour.
/// </summary>
internal static class Textures
{
    /// <summary>
    /// Rows count upwards from the chin: mouth in rows 2 to 4, nose in 5 and 6, eyes in 8 or 9,
    /// brows above them.
    /// </summary>
    public static Texture2D Face(int id)
    {
        int n = id - 6000;
        var t = Canvas(16, 16, Grey(255));
        var rng = new Rng((uint)(id * 7919));
        // Eyes: spacing, height and iris shade vary from face to face.
        int gap = 2 + n % 2;
        int eyeY = 8 + (n / 6) % 2;
        byte iris = (byte)(30 + (n * 37) % 70);
        foreach (int side in (int[])[-1, 1])
        {
            // The eyes mirror about the line between columns 7 and 8: gap 2 puts them at 4-5 and
            // 10-11, gap 3 at 3-4 and 11-12. The iris then replaces the pixel nearest the nose.
            int x0 = side < 0 ? 8 - gap - 2 : 8 + gap;
            Set(t, x0, eyeY, Grey(250));
            Set(t, x0 + 1, eyeY, Grey(250));
            Set(t, side < 0 ? x0 + 1 : x0, eyeY, Grey(iris));
            Set(t, x0, eyeY - 1, Grey(225));
            Set(t, x0 + 1, eyeY - 1, Grey(225));
            // Brows: straight, raised or heavy.
            byte brow = (byte)(70 + (n * 13) % 60);
            int browY = eyeY + 2 + (n % 3 == 1 ? 1 : 0);
            Set(t, x0, browY, Grey(brow));
            Set(t, x0 + 1, browY, Grey(brow));
            if (n % 3 == 2) Set(t, side < 0 ? x0 - 1 : x0 + 2, browY - 1, Grey(brow));
        }
        // Nose shade and nostrils.
        Set(t, 7, 6, Grey(215));
        Set(t, 8, 6, Grey(215));
        Set(t, 7, 5, Grey(195));
        Set(t, 8, 5, Grey(195));
        // Mouth: a line, a smile, a frown or an open mouth.
        byte lip = (byte)(120 + (n * 11) % 50);
        // The corners set the expression: on row 4 above a line on row 3 they turn up, on row 3
        // below a line on row 4 they turn down.
        switch (n % 4)
        {
            case 0:
                for (int x = 6; x <= 9; x++) Set(t, x, 3, Grey(lip));
                break;
            case 1:
                for (int x = 6; x <= 9; x++) Set(t, x, 3, Grey(lip));
                Set(t, 5, 4, Grey(lip));
                Set(t, 10, 4, Grey(lip));
                break;
            case 2:
                for (int x = 6; x <= 9; x++) Set(t, x, 4, Grey(lip));
                Set(t, 5, 3, Grey(lip));
                Set(t, 10, 3, Grey(lip));
                break;
            default:
                for (int x = 7; x <= 8; x++)
                {
                    Set(t, x, 4, Grey(lip));
                    Set(t, x, 3, Grey(60));
                    Set(t, x, 2, Grey(lip));
                }
                break;
        }
        // Some faces carry stubble, freckles or a scar.
        if (n % 5 == 3)
        {
            for (int i = 0; i < 18; i++) Set(t, 3 + rng.Next(10), 1 + rng.Next(4), Grey(175));
        }
        if (n % 7 == 4)
        {
            for (int i = 0; i < 8; i++) Set(t, 3 + rng.Next(10), 6 + rng.Next(2), Grey(200));
        }
        if (n == 11 || n == 16)
        {
            // Drawn last, the scar crosses the eye on this side: for n = 11 the eye covers columns
            // 11-12 of row 9, and the scar replaces pixel (12, 9).
            for (int y = 7; y <= 11; y++) Set(t, 11 + (y % 2), y, Grey(150));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// There are 21 colours for the 21 ids from 4000 to 4020, so no two of those shirts share a
    /// base colour.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Cloth =
    [
        (196, 60, 52), (60, 98, 168), (70, 120, 70), (220, 220, 214), (40, 40, 44), (214, 174, 60), (120, 80, 150),
        (150, 100, 60), (70, 150, 160), (200, 110, 40), (90, 90, 96), (160, 40, 80), (110, 130, 70), (30, 50, 90),
        (180, 160, 120), (140, 150, 160), (210, 90, 130), (60, 70, 50), (100, 60, 40), (230, 200, 160), (50, 110, 200),
    ];

    public static Texture2D Shirt(int id)
    {
        int n = id - 4000;
        (byte r, byte g, byte b) c = Cloth[n % Cloth.Length];
        (byte r, byte g, byte b) d = Darker(c, 0.7f);
        var t = Canvas(32, 32, new Color32(c.r, c.g, c.b, 255));
        var rng = new Rng((uint)(id * 104729));
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Remainder 0 stays plain. Remainder 4 gives blocks only when n % 12 is 4 as well,
                // so n = 4 and 16 have them and n = 10 is plain.
                bool mark = (n % 6) switch
                {
                    1 => y % 6 < 2,                                  // stripes
                    2 => x % 8 < 2 || y % 8 < 2,                     // checks
                    3 => y < 8,                                      // two-tone yoke
                    4 => ((x / 4) + (y / 4)) % 2 == 0 && n % 12 == 4, // blocks
                    5 => Noise(x, y, id) > 0.6f,                     // mottled camouflage
                    _ => false,
                };
                Color32 px = mark ? new Color32(d.r, d.g, d.b, 255) : new Color32(c.r, c.g, c.b, 255);
                int grain = rng.Next(9) - 4;
                t.SetPixel(x, y, Shade(px, grain));
            }
        }
        // A collar and hem in the darker shade.
        for (int x = 12; x < 20; x++) t.SetPixel(x, 31, new Color32(d.r, d.g, d.b, 255));
        for (int x = 0; x < 32; x++) t.SetPixel(x, 0, new Color32(d.r, d.g, d.b, 255));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Eleven colours serve 22 pants ids: from n = 11 they are used again under camouflage, so 5011
    /// is a mottled 5000.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Denim =
    [
        (52, 72, 118), (40, 40, 44), (150, 130, 96), (88, 96, 70), (70, 60, 52), (110, 110, 116), (30, 44, 80),
        (130, 60, 50), (160, 150, 130), (60, 80, 60), (180, 180, 176),
    ];

    public static Texture2D Pants(int id)
    {
        int n = id - 5000;
        (byte r, byte g, byte b) c = Denim[n % Denim.Length];
        (byte r, byte g, byte b) d = Darker(c, 0.75f);
        var t = Canvas(32, 32, new Color32(c.r, c.g, c.b, 255));
        var rng = new Rng((uint)(id * 15485863));
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool camo = n >= 11 && Noise(x, y, id) > 0.55f;
                bool seam = x == 15 || x == 16 || y == 29;
                Color32 px = camo || seam ? new Color32(d.r, d.g, d.b, 255) : new Color32(c.r, c.g, c.b, 255);
                t.SetPixel(x, y, Shade(px, rng.Next(11) - 5));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Swatch(Color color)
    {
        // Needs components from 0 to 1, as the byte cast does not clamp; 0.5 becomes 127.5 and
        // rounds to 128.
        var c = new Color32((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f), 255);
        var t = Canvas(8, 8, c);
        t.Apply();
        return t;
    }

    private static Texture2D Canvas(int w, int h, Color32 fill)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, fill);
        return t;
    }

    private static void Set(Texture2D t, int x, int y, Color32 c)
    {
        if (x >= 0 && y >= 0 && x < t.Width && y < t.Height) t.SetPixel(x, y, c);
    }

    private static Color32 Grey(byte v) => new(v, v, v, 255);

    /// <summary>
    /// The casts cut off the fraction: 196 * 0.7 gives 137. A factor from 0 to 1 keeps the result
    /// within a byte.
    /// </summary>
    private static (byte, byte, byte) Darker((byte r, byte g, byte b) c, float f) => ((byte)(c.r * f), (byte)(c.g * f), (byte)(c.b * f));

    private static Color32 Shade(Color32 c, int d) =>
        new((byte)Math.Clamp(c.R + d, 0, 255), (byte)Math.Clamp(c.G + d, 0, 255), (byte)Math.Clamp(c.B + d, 0, 255), 255);

    /// <summary>Smooth value noise on a 6-pixel lattice, 0 to 1, fixed per seed.</summary>
    private static float Noise(int x, int y, int seed)
    {
        // Blends the four surrounding lattice corners, first along x, then along y. At x = 9, fx
        // is 1.5, so the value lies halfway between corners 1 and 2.
        float fx = x / 6f, fy = y / 6f;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping round, so it must not run in a checked context. The
        // low 16 bits over 65535 then give 0 to 1, both ends included.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

/// <summary>A fixed-seed linear congruential generator, so every run draws the same pixels.</summary>
internal sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    public int Next(int max)
    {
        // Wraps modulo 2^32. The low 8 bits are dropped because they repeat after few steps; the
        // result runs from 0 to max - 1, and a max of 0 throws.
        state = state * 1664525u + 1013904223u;
        return (int)((state >> 8) % (uint)max);
    }
}
