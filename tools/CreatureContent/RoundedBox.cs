using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>
/// The unit box every creature part is made of, its edges bevelled: eight sides round its height
/// with their corners cut, bevelled rims at top and bottom and flat caps, so a scaled part is a
/// chunky low-poly limb that shades smoothly round its sides, in the style of the players' bodies.
/// </summary>
internal static class RoundedBox
{
    private const int Sides = 8;
    private const float Bevel = 0.08f;

    public static Mesh Build()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        // Rings up the height: the rim's inset edge, the full section, the full section, the inset edge.
        (float y, float inset)[] rings = [(-0.5f, Bevel), (-0.5f + Bevel, 0f), (0.5f - Bevel, 0f), (0.5f, Bevel)];
        foreach ((float y, float inset) in rings)
        {
            for (int k = 0; k < Sides; k++)
            {
                Vector2 c = Corner(k, inset);
                v.Add(new Vector3(c.X, y, c.Y));
                Vector2 radial = Vector2.Normalize(Corner(k, 0f));
                float tilt = inset > 0f ? MathF.Sign(y) * 0.8f : 0f;
                n.Add(Vector3.Normalize(new Vector3(radial.X, tilt, radial.Y)));
            }
        }
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int k = 0; k < Sides; k++)
            {
                int a = r * Sides + k, b = r * Sides + (k + 1) % Sides, c = a + Sides, d = b + Sides;
                Face(v, t, a, c, d, n[a] + n[d]);
                Face(v, t, a, d, b, n[a] + n[d]);
            }
        }
        // Flat caps of their own, so their light is not bent by the sides'.
        foreach ((int ring, float y) in new[] { (0, -1f), (rings.Length - 1, 1f) })
        {
            int first = v.Count;
            for (int k = 0; k < Sides; k++)
            {
                v.Add(v[ring * Sides + k]);
                n.Add(new Vector3(0f, y, 0f));
            }
            for (int k = 1; k + 1 < Sides; k++) Face(v, t, first, first + k, first + k + 1, new Vector3(0f, y, 0f));
        }
        var mesh = new Mesh("rounded box") { Vertices = [.. v], Normals = [.. n], Triangles = [.. t] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Corner k of the section: a unit square's sides with its corners cut, moved in by <paramref name="inset"/>.</summary>
    private static Vector2 Corner(int k, float inset)
    {
        float h = 0.5f - inset, cut = 0.5f - Bevel * 1.6f - inset * 0.6f;
        return k switch
        {
            0 => new(h, -cut), 1 => new(h, cut), 2 => new(cut, h), 3 => new(-cut, h),
            4 => new(-h, cut), 5 => new(-h, -cut), 6 => new(-cut, -h), _ => new(cut, -h),
        };
    }

    /// <summary>A triangle wound so its face points outward (the engine draws the side its corners' cross product points to).</summary>
    private static void Face(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        bool flip = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0f;
        t.Add(a);
        t.Add(flip ? c : b);
        t.Add(flip ? b : c);
    }
}
