using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The third-person body's low-poly parts, in the same style as the first-person arms: tapered,
/// smoothly shaded limbs and a torso lofted through sections in each bone's frame (y up the body, z
/// forward), the shirt or trousers picture wrapped once round each (its collar or waistband at the
/// top), shoes, a rounded head whose front carries the face, and the first-person hand closed round
/// what the body holds.
/// </summary>
internal static class BodyMeshes
{
    private static readonly Color SkinTint = new(1f, 0.97f, 0.95f);

    /// <summary>A section across the body's up axis at height y: half widths in x and z, its middle's z, a shade.</summary>
    private readonly record struct Section(float Y, float X, float Z, float Forward = 0f, float Shade = 1f);

    /// <summary>The pelvis in the hips' frame.</summary>
    public static Mesh Pelvis() => Upright("pelvis", Color.White, 0.65f, true, true,
        new(-0.09f, 0.15f, 0.09f, 0f, 0.85f), new(-0.02f, 0.17f, 0.105f), new(0.08f, 0.165f, 0.1f, 0f, 0.95f));

    /// <summary>The thigh, hip to knee, in the upper leg's frame.</summary>
    public static Mesh Thigh() => Upright("thigh", Color.White, 0.85f, true, true,
        new(-0.45f, 0.058f, 0.062f, 0.005f, 0.9f), new(-0.3f, 0.07f, 0.075f), new(-0.1f, 0.08f, 0.085f), new(0.03f, 0.08f, 0.085f, 0f, 0.9f));

    /// <summary>The shin, knee to ankle, in the lower leg's frame.</summary>
    public static Mesh Shin() => Upright("shin", Color.White, 0.85f, true, true,
        new(-0.42f, 0.045f, 0.05f, 0f, 0.9f), new(-0.3f, 0.05f, 0.055f), new(-0.12f, 0.062f, 0.07f, -0.005f), new(0.02f, 0.06f, 0.065f, 0f, 0.92f));

    /// <summary>A shoe, heel to toe, under the ankle.</summary>
    public static Mesh Shoe()
    {
        var kit = new MeshKit { Tint = Color.White };
        (float z, float w, float h, float y, float shade)[] along = [(-0.075f, 0.05f, 0.04f, -0.43f, 0.85f), (-0.02f, 0.058f, 0.05f, -0.43f, 1f), (0.08f, 0.06f, 0.04f, -0.445f, 1f), (0.17f, 0.05f, 0.028f, -0.455f, 0.9f)];
        var rings = new List<Ring>();
        foreach ((float z, float w, float h, float y, float shade) in along) rings.Add(new Ring(new Vector3(0f, y, z + 0.04f), Vector3.UnitX, Vector3.UnitY, w, h, 0f, shade, 0.55f));
        kit.Tube(rings, 10, true, true);
        return kit.ToMesh("shoe");
    }

    /// <summary>The torso, waist to the base of the neck, in the spine's frame: the shirt's hem at the waist, its collar at the top.</summary>
    public static Mesh Chest() => Upright("chest", Color.White, 0.7f, true, true,
        new(-0.04f, 0.155f, 0.1f, 0f, 0.9f), new(0.1f, 0.16f, 0.102f), new(0.28f, 0.19f, 0.115f, 0.01f), new(0.4f, 0.2f, 0.105f, 0f, 0.97f),
        new(0.455f, 0.15f, 0.085f, 0f, 0.9f), new(0.48f, 0.07f, 0.06f, 0f, 0.85f));

    /// <summary>The neck in the neck's frame.</summary>
    public static Mesh Throat() => Upright("throat", SkinTint, 1f, false, false, new(-0.02f, 0.05f, 0.052f, 0f, 0.85f), new(0.09f, 0.048f, 0.05f));

    private const float SkullSquare = 0.55f;
    private const int SkullSides = 12;

    private static readonly Section[] SkullSections =
        [new(0.0f, 0.085f, 0.09f, 0.005f, 0.9f), new(0.05f, 0.112f, 0.12f), new(0.15f, 0.124f, 0.128f), new(0.24f, 0.12f, 0.124f), new(0.285f, 0.07f, 0.075f, 0f, 0.95f)];

    /// <summary>The head, jaw to crown, in the head's frame: flat enough in front for the face.</summary>
    public static Mesh Skull() => Upright("skull", SkinTint, SkullSquare, true, true, SkullSections);

    /// <summary>
    /// The face: the 16 by 16 face picture laid once over the front of the head, a few millimetres
    /// out from the skull's own facets and shaded with its normals, so it reads as the head's skin
    /// rather than a plate stuck on it. It spans <paramref name="width"/> across and
    /// <paramref name="bottom"/> to <paramref name="top"/> up, in the head's frame; u runs from the
    /// head's left (+x, the viewer's right) as a box's front face has it.
    /// </summary>
    public static Mesh Face(float width = 0.19f, float bottom = 0.03f, float top = 0.23f)
    {
        const int Columns = 8, Rows = 8;
        var kit = new MeshKit { Tint = SkinTint };
        kit.Sheet(Columns, Rows, 1f, (c, r) =>
        {
            float u = (float)c / Columns, v = (float)r / Rows;
            float x = (0.5f - u) * width, y = bottom + v * (top - bottom);
            (float z, Vector3 normal) = SkullFront(x, y);
            return (new Vector3(x, y, z) + normal * 0.003f, normal, new Vector2(u, v));
        });
        return kit.ToMesh("face");
    }

    /// <summary>Where the skull's drawn facets are at the front for a point across (x) and up (y) the head, and its smooth normal there.</summary>
    private static (float Z, Vector3 Normal) SkullFront(float x, float y)
    {
        int i = 0;
        while (i + 2 < SkullSections.Length && SkullSections[i + 1].Y < y) i++;
        Section a = SkullSections[i], b = SkullSections[i + 1];
        float t = Math.Clamp((y - a.Y) / (b.Y - a.Y), 0f, 1f);
        // Between two rings the tube's corners, and so its surface, move as the radii do.
        float rx = a.X + (b.X - a.X) * t, rz = a.Z + (b.Z - a.Z) * t, forward = a.Forward + (b.Forward - a.Forward) * t;
        float z = forward + rz;
        Vector3 normal = Vector3.UnitZ;
        // The ring's front half, from its right side (k = 0) round to its left: find the facet over x.
        for (int k = 0; k < SkullSides / 2; k++)
        {
            (float x0, float z0) = RingPoint(k, rx, rz);
            (float x1, float z1) = RingPoint(k + 1, rx, rz);
            if (x > x0 || x < x1) continue;
            float f = x0 == x1 ? 0f : (x0 - x) / (x0 - x1);
            z = forward + z0 + (z1 - z0) * f;
            // The shading normal as the tube blends it: corner by corner, ring by ring.
            Vector3 below = Vector3.Lerp(RingNormal(i, k), RingNormal(i, k + 1), f), above = Vector3.Lerp(RingNormal(i + 1, k), RingNormal(i + 1, k + 1), f);
            normal = Vector3.Normalize(Vector3.Lerp(below, above, t));
            break;
        }
        return (z, normal);
    }

    /// <summary>The skull ring's k-th corner across and forward, as the tube lofts it.</summary>
    private static (float X, float Z) RingPoint(int k, float rx, float rz)
    {
        float angle = MathF.Tau * k / SkullSides;
        return (Power(MathF.Cos(angle), SkullSquare) * rx, Power(MathF.Sin(angle), SkullSquare) * rz);
    }

    /// <summary>The skull's normal at ring r's k-th corner, tilted up or down as the head widens or narrows there (as the tube shades it).</summary>
    private static Vector3 RingNormal(int r, int k)
    {
        Section ring = SkullSections[r];
        float angle = MathF.Tau * k / SkullSides;
        float nx = Power(MathF.Cos(angle), 2f - SkullSquare) / ring.X, nz = Power(MathF.Sin(angle), 2f - SkullSquare) / ring.Z;
        Vector3 radial = Vector3.Normalize(new Vector3(nx, 0f, nz));
        Section before = SkullSections[Math.Max(r - 1, 0)], after = SkullSections[Math.Min(r + 1, SkullSections.Length - 1)];
        float length = MathF.Sqrt((after.Y - before.Y) * (after.Y - before.Y) + (after.Forward - before.Forward) * (after.Forward - before.Forward));
        float widen = length < 1e-5f ? 0f : Math.Clamp((after.X + after.Z - before.X - before.Z) * 0.5f / length, -1.5f, 1.5f);
        return Vector3.Normalize(radial - Vector3.UnitY * widen);
    }

    private static float Power(float value, float exponent) => MathF.CopySign(MathF.Pow(MathF.Abs(value), exponent), value);

    /// <summary>The round of the shoulder in the upper arm's frame.</summary>
    public static Mesh Shoulder() => Upright("shoulder", Color.White, 0.9f, true, true,
        new(-0.09f, 0.06f, 0.062f, 0f, 0.9f), new(-0.02f, 0.075f, 0.075f), new(0.045f, 0.05f, 0.055f, 0f, 0.9f));

    /// <summary>The upper arm, shoulder to elbow.</summary>
    public static Mesh UpperArm() => Upright("upperArm", Color.White, 0.9f, true, true,
        new(-0.31f, 0.05f, 0.052f, 0f, 0.9f), new(-0.15f, 0.058f, 0.06f), new(0.0f, 0.062f, 0.064f, 0f, 0.95f));

    /// <summary>The bare forearm, elbow to wrist.</summary>
    public static Mesh Forearm() => Upright("forearm", SkinTint, 0.85f, true, true,
        new(-0.27f, 0.034f, 0.028f, 0f, 0.9f), new(-0.2f, 0.038f, 0.032f), new(-0.08f, 0.048f, 0.045f), new(0.02f, 0.05f, 0.05f, 0f, 0.9f));

    /// <summary>The shirt's sleeve over the forearm's upper half, ending in a cuff, as the first-person arms wear it.</summary>
    public static Mesh Sleeve()
    {
        const float loose = 0.005f;
        var kit = new MeshKit { Tint = Color.White };
        var rings = new List<Ring>
        {
            Ring(-0.13f, 0.043f - 0.001f, 0.039f - 0.001f, 0.03f, 0.8f), Ring(-0.13f, 0.043f + loose, 0.039f + loose, 0.03f, 0.86f),
            Ring(-0.115f, 0.044f + loose, 0.041f + loose, 0.09f, 0.95f),
        };
        kit.Tube(rings, 10, uTurns: 2f);
        kit.Tube([Ring(-0.115f, 0.044f + loose, 0.041f + loose, 0.22f, 0.95f), Ring(-0.04f, 0.049f + loose, 0.047f + loose, 0.5f, 1f), Ring(0.03f, 0.05f + loose, 0.05f + loose, 0.8f, 0.92f)], 10, closeEnd: true, uTurns: 2f);
        return kit.ToMesh("sleeve");
    }

    /// <summary>The first-person hand as the body's hand node holds it: its grip round the node's z axis, its wrist up the forearm.</summary>
    public static Mesh Hand(bool left) => ArmMeshes.Hand(left, left ? "bodyhand_left" : "bodyhand_right");

    private static Ring Ring(float y, float x, float z, float v, float shade) => new(new Vector3(0f, y, 0f), Vector3.UnitX, Vector3.UnitZ, x, z, v, shade, 0.85f);

    /// <summary>A part lofted up the body's y axis through the sections; the texture's v runs from 0 at the lowest to 1 at the highest.</summary>
    private static Mesh Upright(string name, Color tint, float square, bool closeStart, bool closeEnd, params Section[] sections)
    {
        var kit = new MeshKit { Tint = tint };
        float low = sections[0].Y, high = sections[^1].Y;
        var rings = new List<Ring>();
        foreach (Section s in sections)
            rings.Add(new Ring(new Vector3(0f, s.Y, s.Forward), Vector3.UnitX, Vector3.UnitZ, s.X, s.Z, (s.Y - low) / (high - low), s.Shade, square));
        kit.Tube(rings, 12, closeStart, closeEnd);
        return kit.ToMesh(name);
    }
}
