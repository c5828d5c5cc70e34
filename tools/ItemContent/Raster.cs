/*
 * Renders a model to an RGBA icon in software. Icon first turns the model's parts into world-space
 * triangles, then measures their extent on the picture plane to fit them into the frame. It fills
 * a colour and a depth buffer at the enlarged size, marks an outline round the covered samples,
 * and averages blocks of samples into the final pixels. The depth buffer doubles as the coverage
 * record, so the outline pass has to follow the drawing of the last triangle.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.ItemContent;

/// <summary>
/// Draws an item's icon from its model on the CPU: every piece's built-in mesh is projected
/// orthographically from the given side, depth-tested, lit by one key light with a soft fill, then
/// outlined and scaled down from twice the size, so the icon has smooth edges on any background.
/// </summary>
internal static class Raster
{
    /// <summary>
    /// Samples per pixel along each axis. The outline radius is counted in samples, so a larger
    /// value also thins the outline in the finished icon.
    /// </summary>
    private const int Scale = 2;

    public static Quaternion Euler(Vector3 degrees) => Quaternions.Euler(degrees);

    /// <summary>
    /// Returns size * size * 4 bytes, top row first, as red, green, blue and alpha. The view vector
    /// points from the model to the eye; it must be neither zero nor vertical, or the cross product
    /// with the y axis has no direction to normalize.
    /// </summary>
    public static byte[] Icon(Model model, Func<string, Vector3> colourOf, Vector3 view, int size)
    {
        int s = size * Scale;
        var colour = new Vector3[s * s];
        var depth = new float[s * s];
        // A depth left at MaxValue means that nothing was drawn on the sample.
        Array.Fill(depth, float.MaxValue);

        Vector3 f = -Vector3.Normalize(view);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        Vector3 up = Vector3.Cross(f, right);
        // Points towards the light: up, to the viewer's left, and out of the picture towards the
        // eye.
        Vector3 light = Vector3.Normalize(-right * 0.45f + up * 0.85f - f * 0.55f);

        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 NA, Vector3 NB, Vector3 NC, Vector3 Colour)>();
        foreach (Part p in model.Parts)
        {
            Mesh mesh = PrimitiveMeshes.Get(Enum.Parse<PrimitiveType>(p.Primitive));
            Quaternion q = Euler(p.Rotation);
            Vector3[] v = mesh.Vertices, n = mesh.Normals;
            int[] t = mesh.Triangles;
            Vector3 c = colourOf(p.Material);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // Scale, then turn, then move; another order would shear turned pieces or swing
                // them round the model's origin.
                Vector3 W(int k) => p.At + Vector3.Transform(v[t[i + k]] * p.Size, q);
                // Normals are divided by the size, not multiplied, so they stay perpendicular to
                // the surface of an unevenly scaled piece.
                Vector3 N(int k) => Vector3.Normalize(Vector3.Transform(n[t[i + k]] / Safe(p.Size), q));
                tris.Add((W(0), W(1), W(2), N(0), N(1), N(2), c));
            }
        }
        // A model without triangles gives a fully transparent icon, and the bounds below never run
        // on an empty list.
        if (tris.Count == 0) return new byte[size * size * 4];

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var tri in tris)
        {
            foreach (Vector3 w in (Vector3[])[tri.A, tri.B, tri.C])
            {
                float x = Vector3.Dot(w, right), y = Vector3.Dot(w, up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        // Leaves 8% free on each side, which gives the outline room. For a 64 pixel icon s is 128,
        // the margin 10.24, and the longer extent spans 107.52 samples.
        float margin = 0.08f * s;
        float k2 = (s - 2f * margin) / MathF.Max(maxX - minX, maxY - minY);
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        // One scale for both axes keeps proportions; y is flipped because row 0 is the top.
        Vector2 Screen(Vector3 w) => new(s * 0.5f + (Vector3.Dot(w, right) - cx) * k2, s * 0.5f - (Vector3.Dot(w, up) - cy) * k2);

        foreach (var tri in tris)
        {
            Vector2 a = Screen(tri.A), b = Screen(tri.B), c = Screen(tri.C);
            float za = Vector3.Dot(tri.A, f), zb = Vector3.Dot(tri.B, f), zc = Vector3.Dot(tri.C, f);
            float area = Edge(a, b, c);
            // Skips triangles seen edge-on, whose area would be a zero divisor below.
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var pt = new Vector2(x + 0.5f, y + 0.5f);
                    // Dividing by the signed area makes inside weights positive for either
                    // winding, so triangles facing away are drawn too and depth decides. With a
                    // (0,0), b (4,0), c (0,4) and the point (1,1), the area is 16 and the weights
                    // are 0.5, 0.25 and 0.25.
                    float w0 = Edge(b, c, pt) / area, w1 = Edge(c, a, pt) / area, w2 = Edge(a, b, pt) / area;
                    if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                    float z = w0 * za + w1 * zb + w2 * zc;
                    int index = y * s + x;
                    // On equal depth the piece added first stays, so details laid on a face must
                    // stand slightly proud of it.
                    if (z >= depth[index]) continue;
                    depth[index] = z;
                    Vector3 normal = Vector3.Normalize(w0 * tri.NA + w1 * tri.NB + w2 * tri.NC);
                    // Turns normals that face away towards the eye, so inner faces are lit like
                    // outer ones.
                    if (Vector3.Dot(normal, f) > 0f) normal = -normal;
                    float diffuse = MathF.Max(0f, Vector3.Dot(normal, light));
                    // Zero where the surface faces the eye, rising to 0.25 at grazing angles.
                    float rim = MathF.Pow(1f - MathF.Abs(Vector3.Dot(normal, f)), 3f) * 0.25f;
                    Vector3 half = Vector3.Normalize(light - f);
                    float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), 24f) * 0.3f;
                    // The sum can pass 1, and the clamp keeps the later conversion to bytes in
                    // range.
                    colour[index] = Vector3.Clamp(tri.Colour * (0.42f + 0.7f * diffuse + rim) + new Vector3(spec), Vector3.Zero, Vector3.One);
                }
            }
        }

        // A dark outline two samples wide round the silhouette keeps small icons readable.
        var outline = new Vector3(0.09f, 0.09f, 0.1f);
        var filled = new bool[s * s];
        for (int i = 0; i < filled.Length; i++) filled[i] = depth[i] < float.MaxValue;
        // Kept apart from the filled samples so that the outline cannot grow from itself.
        var edge = new bool[s * s];
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                if (filled[y * s + x]) continue;
                for (int dy = -3; dy <= 3 && !edge[y * s + x]; dy++)
                {
                    for (int dx = -3; dx <= 3; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // Accepts covered samples within a radius of three: an offset of (3, 0)
                        // counts, (3, 1) does not.
                        if (dx * dx + dy * dy > 9 || nx < 0 || ny < 0 || nx >= s || ny >= s || !filled[ny * s + nx]) continue;
                        edge[y * s + x] = true;
                        break;
                    }
                }
            }
        }

        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector3 sum = Vector3.Zero;
                float alpha = 0f;
                for (int sy = 0; sy < Scale; sy++)
                {
                    for (int sx = 0; sx < Scale; sx++)
                    {
                        int i = (y * Scale + sy) * s + x * Scale + sx;
                        if (filled[i]) { sum += colour[i]; alpha += 1f; }
                        else if (edge[i]) { sum += outline; alpha += 1f; }
                    }
                }
                int o = (y * size + x) * 4;
                // Untouched pixels stay at four zero bytes, and the division below is avoided.
                if (alpha == 0f) continue;
                // Averages over covered samples only, so border pixels keep their full colour and
                // alpha alone carries the coverage. Three of four samples give alpha 191.
                Vector3 c = sum / alpha;
                rgba[o] = (byte)MathF.Round(c.X * 255f);
                rgba[o + 1] = (byte)MathF.Round(c.Y * 255f);
                rgba[o + 2] = (byte)MathF.Round(c.Z * 255f);
                rgba[o + 3] = (byte)MathF.Round(alpha / (Scale * Scale) * 255f);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Keeps the normal's divisor above zero for a piece with a flat side.
    /// </summary>
    private static Vector3 Safe(Vector3 size) => new(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f));

    /// <summary>
    /// Twice the signed area of the triangle a, b, p; the sign tells on which side of the line from
    /// a to b the point lies.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
