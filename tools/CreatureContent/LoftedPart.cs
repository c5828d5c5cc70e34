using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>
/// Unit parts lofted up their height through rounded sections, as the players' bodies are made:
/// a tapered limb, a torso that widens to the shoulders, a pelvis, a head flat enough in front for
/// its face, a cap over it, a closed hand. Each fills the unit box (x and z from -0.5 to 0.5 at its widest, y from
/// -0.5 to 0.5), so a part scaled to its box's size keeps the box's place and bulk, with smooth
/// normals round its sides and rounded ends.
/// </summary>
internal static class LoftedPart
{
    private const int Sides = 10;

    /// <summary>A section at height y: its half widths as fractions of the widest, and its middle's forward shift.</summary>
    private readonly record struct Section(float Y, float X, float Z, float Forward = 0f);

    public static readonly Mesh Limb = Loft("limb", 0.85f,
        new(-0.5f, 0.72f, 0.74f), new(-0.4f, 0.86f, 0.88f), new(-0.1f, 0.95f, 0.96f), new(0.3f, 1f, 1f), new(0.5f, 0.9f, 0.9f));

    public static readonly Mesh Torso = Loft("torso", 0.7f,
        new(-0.5f, 0.84f, 0.86f), new(-0.2f, 0.86f, 0.92f), new(0.2f, 0.97f, 1f), new(0.4f, 1f, 0.96f), new(0.5f, 0.74f, 0.72f));

    public static readonly Mesh Pelvis = Loft("pelvis", 0.65f,
        new(-0.5f, 0.86f, 0.86f), new(-0.2f, 0.98f, 0.98f), new(0.3f, 1f, 1f), new(0.5f, 0.95f, 0.95f));

    public static readonly Mesh Head = Loft("head", 0.55f,
        new(-0.5f, 0.66f, 0.7f, 0.02f), new(-0.32f, 0.9f, 0.94f), new(0.05f, 1f, 1f), new(0.36f, 0.96f, 0.97f), new(0.5f, 0.6f, 0.62f));

    /// <summary>A low dome for what sits on the head (hair or a cap), wide at its rim.</summary>
    public static readonly Mesh Cap = Loft("cap", 0.6f,
        new(-0.5f, 1f, 1f), new(-0.1f, 0.97f, 0.97f), new(0.25f, 0.82f, 0.82f), new(0.5f, 0.5f, 0.5f));

    public static readonly Mesh Hand = Loft("hand", 0.7f,
        new(-0.5f, 0.55f, 0.6f), new(-0.3f, 0.92f, 0.95f), new(0.15f, 1f, 1f), new(0.5f, 0.82f, 0.8f));

    private static Mesh Loft(string name, float square, params Section[] sections)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int r = 0; r < sections.Length; r++)
        {
            Section s = sections[r];
            Section before = sections[Math.Max(r - 1, 0)], after = sections[Math.Min(r + 1, sections.Length - 1)];
            // How fast the section widens up the part tilts its normals, so a taper shades as one.
            float widen = Math.Clamp((after.X + after.Z - before.X - before.Z) * 0.25f / MathF.Max(after.Y - before.Y, 1e-4f), -1.5f, 1.5f);
            for (int k = 0; k < Sides; k++)
            {
                float angle = MathF.Tau * k / Sides;
                float c = MathF.Cos(angle), sn = MathF.Sin(angle);
                v.Add(new Vector3(Power(c, square) * 0.5f * s.X, s.Y, s.Forward + Power(sn, square) * 0.5f * s.Z));
                var radial = Vector3.Normalize(new Vector3(Power(c, 2f - square) / s.X, 0f, Power(sn, 2f - square) / s.Z));
                n.Add(Vector3.Normalize(radial - Vector3.UnitY * widen));
            }
        }
        for (int r = 0; r + 1 < sections.Length; r++)
        {
            for (int k = 0; k < Sides; k++)
            {
                int a = r * Sides + k, b = r * Sides + (k + 1) % Sides, c = a + Sides, d = b + Sides;
                Face(v, t, a, c, d, n[a] + n[d]);
                Face(v, t, a, d, b, n[a] + n[d]);
            }
        }
        // Domed ends: a centre a little past the end ring, so the part's ends are rounded, not cut.
        foreach ((int ring, float sign) in new[] { (0, -1f), (sections.Length - 1, 1f) })
        {
            Section s = sections[ring];
            int centre = v.Count;
            v.Add(new Vector3(0f, s.Y + sign * 0.04f, s.Forward));
            n.Add(new Vector3(0f, sign, 0f));
            for (int k = 0; k < Sides; k++) Face(v, t, centre, ring * Sides + k, ring * Sides + (k + 1) % Sides, new Vector3(0f, sign, 0f));
        }
        // The domes reach a little past the unit box: scale the height back into it.
        float low = v.Min(p => p.Y), high = v.Max(p => p.Y);
        for (int i = 0; i < v.Count; i++) v[i] = v[i] with { Y = -0.5f + (v[i].Y - low) / (high - low) };
        var mesh = new Mesh(name) { Vertices = [.. v], Normals = [.. n], Triangles = [.. t] };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float Power(float value, float exponent) => MathF.CopySign(MathF.Pow(MathF.Abs(value), exponent), value);

    /// <summary>A triangle wound so its face points outward (the engine draws the side its corners' cross product points to).</summary>
    private static void Face(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        bool flip = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0f;
        t.Add(a);
        t.Add(flip ? c : b);
        t.Add(flip ? b : c);
    }
}
