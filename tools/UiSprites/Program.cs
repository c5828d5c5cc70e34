using System.Globalization;
using System.Numerics;
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.UiSprites;

/// <summary>
/// Draws the game's UI sprites from distance functions (white shapes that images tint, anti-aliased
/// edges) and writes them with their slicing borders into the content folder:
/// <c>dotnet run --project tools/UiSprites -- [CONTENT_DIR]</c>. Deterministic; sprites are drawn at
/// twice their size in canvas units (pixelsPerUnit 200) so they stay sharp on large screens.
/// </summary>
public static partial class Program
{
    private const int Scale = 2;

    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        string sprites = Path.Combine(content, "ui", "sprites");
        string icons = Path.Combine(content, "textures", "icons");
        Directory.CreateDirectory(sprites);
        Directory.CreateDirectory(icons);

        // Windows and panels: a large corner radius.
        Write(sprites, "panel", RoundedRect(40, 14f, 0f), border: 16);
        // Buttons, fields, rows.
        Write(sprites, "rounded", RoundedRect(24, 8f, 0f), border: 10);
        Write(sprites, "outline", RoundedRect(24, 8f, 1.25f), border: 10);
        Write(sprites, "focus", RoundedRect(28, 10f, 2.5f), border: 12);
        // Tracks and fills of sliders and scroll bars: fully round ends.
        Write(sprites, "pill", RoundedRect(16, 8f, 0f), border: 7);
        Write(sprites, "shadow", SoftShadow(96, 18f, 26f), border: 46);
        Write(sprites, "circle", Shape(32, 32, (x, y) => 15f - Vector2.Distance(new Vector2(x, y), new Vector2(16f, 16f))));
        Write(sprites, "knob", Knob(32));
        Write(sprites, "arrow_down", Shape(24, 24, (x, y) => Stroke(new Vector2(x, y), 1.7f, new Vector2(6f, 14.5f), new Vector2(12f, 8.5f), new Vector2(18f, 14.5f))));
        Write(sprites, "check", Shape(24, 24, (x, y) => Stroke(new Vector2(x, y), 1.9f, new Vector2(5f, 12.5f), new Vector2(10f, 7.5f), new Vector2(19f, 17f))));
        Write(sprites, "spinner", Spinner(64, 26f, 4.5f));
        Write(sprites, "backdrop", Vignette(256));
        // The loading screen's slideshow turns through the backdrop and these two lights of the same vignette.
        Write(sprites, "backdrop_dusk", Vignette(256, new Vector3(0.165f, 0.098f, 0.078f), new Vector3(0.035f, 0.020f, 0.024f), new Vector3(0.08f, 0.04f, 0.01f)));
        Write(sprites, "backdrop_forest", Vignette(256, new Vector3(0.067f, 0.125f, 0.090f), new Vector3(0.016f, 0.031f, 0.024f), new Vector3(0.02f, 0.05f, 0.03f)));
        Write(sprites, "glow", Glow(64), border: 31);
        // The menu columns' shades: solid at the column's side, easing out across the view.
        Write(sprites, "shade_left", Shade(256, mirrored: false), clamp: true);
        Write(sprites, "shade_right", Shade(256, mirrored: true), clamp: true);

        Write(icons, "yes", Shape(32, 32, (x, y) => Stroke(new Vector2(x, y), 2.6f, new Vector2(7f, 16.5f), new Vector2(13f, 10.5f), new Vector2(25f, 22.5f))));
        Write(icons, "no", Shape(32, 32, (x, y) => Cross(new Vector2(x, y), 2.6f, 8.5f)));
        Write(icons, "close", Shape(32, 32, (x, y) => Cross(new Vector2(x, y), 1.9f, 9f)));
        Write(icons, "chevron_left", Shape(32, 32, (x, y) => Stroke(new Vector2(x, y), 2.2f, new Vector2(19f, 7f), new Vector2(11f, 16f), new Vector2(19f, 25f))));
        Write(icons, "chevron_right", Shape(32, 32, (x, y) => Stroke(new Vector2(x, y), 2.2f, new Vector2(13f, 7f), new Vector2(21f, 16f), new Vector2(13f, 25f))));
        Write(icons, "back", Shape(32, 32, (x, y) => MathF.Max(
            Stroke(new Vector2(x, y), 2.2f, new Vector2(16f, 8f), new Vector2(8f, 16f), new Vector2(16f, 24f)),
            Stroke(new Vector2(x, y), 2.2f, new Vector2(8f, 16f), new Vector2(25f, 16f)))));
        // A power symbol: a ring open at the top, and the bar through the gap.
        Write(icons, "quit", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var c = new Vector2(16f, 14.5f);
            float ring = 2.2f - MathF.Abs(Vector2.Distance(p, c) - 9.5f);
            if (y > 20f && MathF.Abs(x - 16f) < 6.5f) ring = -1f;
            return MathF.Max(ring, Stroke(p, 2.2f, new Vector2(16f, 14f), new Vector2(16f, 27f)));
        }));
        // A ring with an exclamation mark.
        Write(icons, "error", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 2.0f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 16f)) - 12.5f);
            float bar = Stroke(p, 2.0f, new Vector2(16f, 13.5f), new Vector2(16f, 22.5f));
            float dot = 2.2f - Vector2.Distance(p, new Vector2(16f, 8.5f));
            return MathF.Max(ring, MathF.Max(bar, dot));
        }));
        // A flame over two crossed logs.
        Write(icons, "campfire", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float body = 6f - Vector2.Distance(p, new Vector2(16f, 15f));
            float tip = Stroke(p, 3.2f - 0.16f * MathF.Max(0f, y - 15f), new Vector2(16f, 15f), new Vector2(17.5f, 28f));
            float logs = MathF.Max(Stroke(p, 2f, new Vector2(6f, 4f), new Vector2(26f, 8.5f)), Stroke(p, 2f, new Vector2(6f, 8.5f), new Vector2(26f, 4f)));
            return MathF.Max(MathF.Max(body, tip), logs);
        }));
        // The workshop's icons.
        Write(icons, "download", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float arrow = MathF.Max(Stroke(p, 2.2f, new Vector2(16f, 27f), new Vector2(16f, 11f)), Stroke(p, 2.2f, new Vector2(9.5f, 17.5f), new Vector2(16f, 11f), new Vector2(22.5f, 17.5f)));
            return MathF.Max(arrow, Stroke(p, 2.2f, new Vector2(6f, 10f), new Vector2(6f, 5f), new Vector2(26f, 5f), new Vector2(26f, 10f)));
        }));
        Write(icons, "delete", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float lid = MathF.Max(Stroke(p, 1.9f, new Vector2(6.5f, 23.5f), new Vector2(25.5f, 23.5f)), Stroke(p, 1.7f, new Vector2(12.5f, 24f), new Vector2(12.5f, 27f), new Vector2(19.5f, 27f), new Vector2(19.5f, 24f)));
            float body = Stroke(p, 1.9f, new Vector2(9f, 20f), new Vector2(10.5f, 5f), new Vector2(21.5f, 5f), new Vector2(23f, 20f));
            float lines = MathF.Max(Stroke(p, 1.5f, new Vector2(14f, 9f), new Vector2(14f, 17f)), Stroke(p, 1.5f, new Vector2(18f, 9f), new Vector2(18f, 17f)));
            return MathF.Max(MathF.Max(lid, body), lines);
        }));
        Write(icons, "like", Shape(32, 32, (x, y) => Heart(new Vector2(x, y))));
        // The heart broken by a crack.
        Write(icons, "dislike", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float crack = Stroke(p, 1.4f, new Vector2(16.5f, 27f), new Vector2(13.5f, 19f), new Vector2(18.5f, 14f), new Vector2(15.5f, 5f));
            return MathF.Min(Heart(p), -crack);
        }));
        // A speech bubble with its tail at the lower left.
        Write(icons, "comment", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = Stroke(p, 1.9f, new Vector2(6f, 12f), new Vector2(6f, 25f), new Vector2(26f, 25f), new Vector2(26f, 12f), new Vector2(15f, 12f), new Vector2(9f, 6f), new Vector2(10f, 12f), new Vector2(6f, 12f));
            float dots = MathF.Max(MathF.Max(1.8f - Vector2.Distance(p, new Vector2(11f, 18.5f)), 1.8f - Vector2.Distance(p, new Vector2(16f, 18.5f))), 1.8f - Vector2.Distance(p, new Vector2(21f, 18.5f)));
            return MathF.Max(box, dots);
        }));
        Write(icons, "search", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 2.2f - MathF.Abs(Vector2.Distance(p, new Vector2(13.5f, 18.5f)) - 8f);
            return MathF.Max(ring, Stroke(p, 2.6f, new Vector2(19.5f, 12.5f), new Vector2(26f, 6f)));
        }));
        // What is on this device: a box with a lid and a down arrow.
        Write(icons, "saveGlobal", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = Stroke(p, 1.9f, new Vector2(6f, 17f), new Vector2(6f, 5f), new Vector2(26f, 5f), new Vector2(26f, 17f));
            float arrow = MathF.Max(Stroke(p, 2f, new Vector2(16f, 27f), new Vector2(16f, 11f)), Stroke(p, 2f, new Vector2(11f, 16f), new Vector2(16f, 11f), new Vector2(21f, 16f)));
            return MathF.Max(box, arrow);
        }));
        // A map pin.
        Write(icons, "world", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float head = 2.2f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 19f)) - 7.5f);
            float point = MathF.Max(Stroke(p, 2.2f, new Vector2(9.5f, 15.5f), new Vector2(16f, 5f)), Stroke(p, 2.2f, new Vector2(22.5f, 15.5f), new Vector2(16f, 5f)));
            float dot = 2.6f - Vector2.Distance(p, new Vector2(16f, 19f));
            return MathF.Max(MathF.Max(head, point), dot);
        }));
        // A pencil.
        Write(icons, "editor", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float shaft = Stroke(p, 3.2f, new Vector2(11f, 11f), new Vector2(24f, 24f));
            float tip = Stroke(p, 1.6f, new Vector2(6f, 6f), new Vector2(9.5f, 9.5f));
            float gap = 0.9f - Segment(p, new Vector2(10f, 14.5f), new Vector2(14.5f, 10f));
            return MathF.Max(MathF.Min(shaft, -gap), tip);
        }));
        // A five-pointed star.
        Write(icons, "experience", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x - 16f, y - 15.5f);
            float angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2f;
            float sector = MathF.Tau / 5f;
            float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
            float radius = 12.5f * MathF.Cos(sector / 2f) / MathF.Cos(a) * 0.62f + 4.2f * (1f - a / (sector / 2f));
            return radius - p.Length();
        }));
        WriteHudIcons(icons);
        WriteVehicleIcons(icons);
        WriteInventoryIcons(icons);
        WriteSkillIcons(content, icons);
        WriteEditorIcons(icons);
        WriteTouchIcons(icons);
        Console.WriteLine("UI sprites written to " + content);
        return 0;
    }

    /// <summary>Writes NAME.png and, for sliced sprites or a higher density, NAME.sprite.json; <paramref name="clamp"/> keeps a stretched sprite's edges from sampling its far side.</summary>
    private static void Write(string folder, string name, Texture2D texture, int border = 0, bool clamp = false)
    {
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), texture.EncodeToPNG());
        int b = border * Scale;
        string wrap = clamp ? ", \"wrap\": \"clamp\"" : "";
        string json = string.Create(CultureInfo.InvariantCulture, $"{{ \"pixelsPerUnit\": {100 * Scale}, \"border\": [{b}, {b}, {b}, {b}]{wrap} }}\n");
        if (border == 0) json = string.Create(CultureInfo.InvariantCulture, $"{{ \"pixelsPerUnit\": {100 * Scale}{wrap} }}\n");
        File.WriteAllText(Path.Combine(folder, name + ".sprite.json"), json);
    }

    /// <summary>A white shape: <paramref name="inside"/> is a signed distance in unit pixels (positive inside), sampled at the sprite's density.</summary>
    private static Texture2D Shape(int width, int height, Func<float, float, float> inside)
    {
        var t = new Texture2D(width * Scale, height * Scale) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float d = inside((x + 0.5f) / Scale, (y + 0.5f) / Scale) * Scale;
                byte a = (byte)MathF.Round(Mathf.Clamp01(d + 0.5f) * 255f);
                t.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        }
        t.Apply();
        return t;
    }

    private static float RoundedBox(float x, float y, float size, float radius)
    {
        float half = size * 0.5f;
        float qx = MathF.Abs(x - half) - (half - radius), qy = MathF.Abs(y - half) - (half - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return -outside;
    }

    private static Texture2D RoundedRect(int size, float radius, float outline) => Shape(size, size, (x, y) =>
    {
        float d = RoundedBox(x, y, size, radius);
        return outline > 0f ? MathF.Min(d, outline - d) : d;
    });

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A round-capped polyline of the given half width.</summary>
    private static float Stroke(Vector2 p, float halfWidth, params Vector2[] points)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, Segment(p, points[i], points[i + 1]));
        return halfWidth - d;
    }

    /// <summary>A filled heart: two lobes over a point.</summary>
    private static float Heart(Vector2 p)
    {
        float lobes = MathF.Max(6f - Vector2.Distance(p, new Vector2(11f, 19.5f)), 6f - Vector2.Distance(p, new Vector2(21f, 19.5f)));
        // The lower part: inside the triangle (5.3, 17), (26.7, 17), (16, 5), as a distance to its two slanted sides.
        float left = ((p.Y - 5f) * 10.7f - (16f - p.X) * 12f) / 16.08f;
        float right = ((p.Y - 5f) * 10.7f - (p.X - 16f) * 12f) / 16.08f;
        float point = MathF.Min(MathF.Min(left, right), 21f - p.Y);
        return MathF.Max(lobes, point);
    }

    private static float Cross(Vector2 p, float halfWidth, float arm)
    {
        var c = new Vector2(16f, 16f);
        float a = Segment(p, c + new Vector2(-arm, -arm), c + new Vector2(arm, arm));
        float b = Segment(p, c + new Vector2(-arm, arm), c + new Vector2(arm, -arm));
        return halfWidth - MathF.Min(a, b);
    }

    /// <summary>A slider knob: a white disc with a faint darker rim so it reads on a light fill.</summary>
    private static Texture2D Knob(int size)
    {
        var t = new Texture2D(size * Scale, size * Scale) { WrapMode = TextureWrapMode.Clamp };
        var c = new Vector2(size / 2f, size / 2f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                var p = new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale);
                float r = Vector2.Distance(p, c);
                float disc = Mathf.Clamp01((size / 2f - 1.5f - r) * Scale + 0.5f);
                float halo = Mathf.Clamp01((size / 2f - r) * Scale + 0.5f) * 0.35f;
                float shade = r > size / 2f - 3f ? 0.82f : 1f;
                float alpha = MathF.Max(disc, halo);
                byte v = (byte)MathF.Round(255f * (disc >= halo ? shade : 0.1f));
                t.SetPixel(x, y, new Color32(v, v, v, (byte)MathF.Round(alpha * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A ring arc of about 300 degrees whose alpha fades towards its tail, with round ends at the head.</summary>
    private static Texture2D Spinner(int size, float radius, float halfWidth)
    {
        var t = new Texture2D(size * Scale, size * Scale) { WrapMode = TextureWrapMode.Clamp };
        var c = new Vector2(size / 2f, size / 2f);
        const float sweep = 300f;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                var p = new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale) - c;
                // Angle from the head (at the top), growing clockwise towards the tail.
                float angle = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
                if (angle < 0f) angle += 360f;
                float ring = halfWidth - MathF.Abs(p.Length() - radius);
                var head = new Vector2(0f, radius);
                float cap = halfWidth - Vector2.Distance(p, head);
                float d = angle <= sweep ? ring : cap;
                float coverage = Mathf.Clamp01(d * Scale + 0.5f);
                float fade = angle <= sweep ? 1f - angle / sweep : 1f;
                fade = 0.08f + 0.92f * fade * fade;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(coverage * fade * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Dark at the edges, clearer in the middle: the art behind the busy overlay.</summary>
    private static Texture2D Vignette(int size) =>
        Vignette(size, new Vector3(0.086f, 0.110f, 0.153f), new Vector3(0.020f, 0.024f, 0.035f), new Vector3(0.02f, 0.03f, 0.06f));

    /// <summary>A square from <paramref name="top"/> in the middle to <paramref name="edge"/> at the corners, the upper half lit by <paramref name="glow"/>.</summary>
    private static Texture2D Vignette(int size, Vector3 top, Vector3 edge, Vector3 glow)
    {
        var t = new Texture2D(size, size) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Min(1f, MathF.Sqrt(u * u + v * v) / 1.41421356f);
                float k = r * r * (3f - 2f * r);
                Vector3 col = Vector3.Lerp(top, edge, k) + glow * (1f - k) * (v * 0.5f + 0.5f);
                t.SetPixel(x, y, new Color32((byte)(col.X * 255f), (byte)(col.Y * 255f), (byte)(col.Z * 255f), 255));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A white band that is opaque over its first 40 % and then fades out with a smooth step, so a
    /// stretched shade has no edge to see; mirrored, it fades towards the left.
    /// </summary>
    private static Texture2D Shade(int width, bool mirrored)
    {
        var t = new Texture2D(width, 4) { WrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < width; x++)
        {
            float u = (x + 0.5f) / width;
            if (mirrored) u = 1f - u;
            float fall = Mathf.Clamp01((u - 0.4f) / 0.6f);
            byte a = (byte)MathF.Round((1f - fall * fall * (3f - 2f * fall)) * 255f);
            for (int y = 0; y < t.Height; y++) t.SetPixel(x, y, new Color32(255, 255, 255, a));
        }
        t.Apply();
        return t;
    }

    /// <summary>A soft round glow, for focus halos.</summary>
    private static Texture2D Glow(int size) => Soft(size, 10f, 20f, 0.6f, 255);

    private static Texture2D SoftShadow(int size, float radius, float blur) => Soft(size, radius, blur, 0.6f, 0);

    private static Texture2D Soft(int size, float radius, float blur, float strength, byte shade)
    {
        var t = new Texture2D(size * Scale, size * Scale) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float px = (x + 0.5f) / Scale, py = (y + 0.5f) / Scale;
                float inner = RoundedBox(px - blur, py - blur, size - blur * 2f, radius);
                float k = Mathf.Clamp01((inner + blur) / (blur * 2f));
                float a = k * k * (3f - 2f * k) * strength;
                t.SetPixel(x, y, new Color32(shade, shade, shade, (byte)MathF.Round(a * 255f)));
            }
        }
        t.Apply();
        return t;
    }
}
