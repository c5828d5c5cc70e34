/*
 * Draws the default control sprites when Default is first read and keeps them in one shared
 * instance. Shape samples a distance function at each pixel centre and turns the result into
 * alpha; RoundedRect, CheckDistance and ArrowDistance supply those functions, positive inside the
 * figure. SoftShadow has its own loop because it needs black pixels and a much wider falloff.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// The engine's built-in look for the default controls: sprites drawn on the CPU from distance
/// functions (anti-aliased rounded rectangles, circles, a check mark, an arrow, a soft shadow) and
/// a dark colour palette. Made once per process; screens with their own art pass their own sprites.
/// </summary>
public sealed class UISkin
{
    private static UISkin? instance;

    public static UISkin Default => instance ??= new UISkin();

    public Sprite Rounded { get; }
    public Sprite RoundedSmall { get; }
    public Sprite RoundedOutline { get; }
    public Sprite Circle { get; }
    public Sprite Checkmark { get; }
    public Sprite ArrowDown { get; }
    public Sprite Shadow { get; }

    public Color Window = new(0.106f, 0.118f, 0.145f, 0.97f);
    public Color Header = new(0.137f, 0.153f, 0.188f, 1f);
    public Color Accent = new(0.204f, 0.471f, 0.965f, 1f);
    public Color Secondary = new(0.220f, 0.243f, 0.294f, 1f);
    public Color Field = new(0.071f, 0.082f, 0.102f, 1f);
    public Color FieldBorder = new(0.251f, 0.282f, 0.341f, 1f);
    public Color Row = new(0.153f, 0.169f, 0.208f, 1f);
    public Color RowAlternate = new(0.129f, 0.145f, 0.176f, 1f);
    public Color TextColor = new(0.918f, 0.933f, 0.953f, 1f);
    public Color MutedText = new(0.58f, 0.62f, 0.69f, 1f);
    public Color Danger = new(0.86f, 0.29f, 0.29f, 1f);

    private UISkin()
    {
        // The border exceeds the corner radius so that stretching leaves the corners intact: 14
        // covers radius 12 and leaves a 20-pixel middle of the 48.
        Rounded = Sliced(RoundedRect(48, 12f, 0f), 14);
        RoundedSmall = Sliced(RoundedRect(24, 6f, 0f), 8);
        RoundedOutline = Sliced(RoundedRect(48, 12f, 2f), 14);
        Circle = Sprite.Create(Shape(64, 64, (x, y) => 30f - Vector2.Distance(new Vector2(x, y), new Vector2(32f, 32f))));
        Checkmark = Sprite.Create(Shape(48, 48, CheckDistance));
        ArrowDown = Sprite.Create(Shape(32, 32, ArrowDistance));
        // The blurred box starts 22 pixels in and its corners take 24 more, hence the border of
        // 46, which leaves a 4-pixel middle.
        Shadow = Sliced(SoftShadow(96, 24f, 22f), 46);
    }

    private static Sprite Sliced(Texture2D texture, int border) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));

    /// <summary>White where the distance is positive (inside), with a one-pixel soft edge.</summary>
    internal static Texture2D Shape(int width, int height, Func<float, float, float> inside)
    {
        var t = new Texture2D(width, height) { WrapMode = TextureWrapMode.Clamp, Name = "ui-skin" };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = inside(x + 0.5f, y + 0.5f);
                // The half-pixel shift centres the soft edge on the outline: d = 0 gives 128, -0.5
                // or less gives 0, and 0.5 or more gives 255.
                byte a = (byte)MathF.Round(Mathf.Clamp01(d + 0.5f) * 255f);
                t.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Distance to the edge of a rounded square spanning 0 to size, positive inside. For size 48
    /// and radius 12, the centre gives 24, the middle of a side 0 and the outer corner about -5.
    /// </summary>
    private static float RoundedBoxDistance(float x, float y, float size, float radius)
    {
        float half = size * 0.5f;
        float qx = MathF.Abs(x - half) - (half - radius), qy = MathF.Abs(y - half) - (half - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return -outside;
    }

    private static Texture2D RoundedRect(int size, float radius, float outline) => Shape(size, size, (x, y) =>
    {
        float d = RoundedBoxDistance(x, y, size, radius);
        // Keeps a band just inside the edge: with outline 2, depth 1 gives 1, while depth 5 gives
        // -3 and turns transparent.
        return outline > 0f ? MathF.Min(d, outline - d) : d;
    });

    private static Texture2D SoftShadow(int size, float radius, float blur)
    {
        var t = new Texture2D(size, size) { WrapMode = TextureWrapMode.Clamp, Name = "ui-shadow" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float inner = RoundedBoxDistance(x + 0.5f - blur, y + 0.5f - blur, size - blur * 2f, radius);
                // Maps -blur..blur around the box edge to 0..1, so the edge itself gets 0.5;
                // smoothing and the 0.55 factor then make its alpha 70 and the peak 140.
                float k = Mathf.Clamp01((inner + blur) / (blur * 2f));
                float a = k * k * (3f - 2f * k) * 0.55f;
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends, which rounds the stroke's caps; a and
        // b must differ, or the divisor is zero.
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float CheckDistance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(SegmentDistance(p, new Vector2(10f, 25f), new Vector2(19f, 15f)), SegmentDistance(p, new Vector2(19f, 15f), new Vector2(38f, 35f)));
        // Points within 3.2 of either segment count as inside, so the stroke is about 6.4 pixels
        // wide.
        return 3.2f - d;
    }

    private static float ArrowDistance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(SegmentDistance(p, new Vector2(8f, 20f), new Vector2(16f, 12f)), SegmentDistance(p, new Vector2(16f, 12f), new Vector2(24f, 20f)));
        return 2.2f - d;
    }
}
