using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>
/// One cross-section of a tube: its centre, the two directions its section spans with their radii,
/// how square the section is (1 round, smaller boxier), the texture's v there and a shade (a grey
/// the vertex colour carries: folds, joints and the inside of a fist are darker).
/// </summary>
internal readonly record struct Ring(Vector3 Centre, Vector3 A, Vector3 B, float RadiusA, float RadiusB, float V, float Shade = 1f, float Square = 1f);

/// <summary>
/// Builds low-poly meshes for the body's generated parts: tubes lofted through rings (limbs, fingers,
/// sleeves), with smooth normals round each tube and a shade per ring; then mirrored for the other
/// side. Front faces wind clockwise seen from outside, as the engine draws them.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color32> colours = [];
    private readonly List<int> triangles = [];

    /// <summary>A warm grey for skin shading, a neutral one for cloth.</summary>
    public Color Tint { get; set; } = Color.White;

    public int VertexCount => vertices.Count;

    /// <summary>
    /// A tube through the rings, <paramref name="sides"/> vertices round each; u runs once round
    /// (times <paramref name="uTurns"/>). The ends are closed by a fan when asked.
    /// </summary>
    public MeshKit Tube(IReadOnlyList<Ring> rings, int sides, bool closeStart = false, bool closeEnd = false, float uTurns = 1f)
    {
        if (rings.Count < 2) throw new ArgumentException("a tube needs two rings");
        int first = vertices.Count;
        for (int r = 0; r < rings.Count; r++)
        {
            Ring ring = rings[r];
            Vector3 along = Along(rings, r);
            // How fast the section widens along the tube tilts the normals, so a taper shades as one.
            float widen = Widening(rings, r);
            for (int k = 0; k <= sides; k++)
            {
                float angle = MathF.Tau * k / sides;
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                float pc = Power(c, ring.Square), ps = Power(s, ring.Square);
                vertices.Add(ring.Centre + ring.A * (pc * ring.RadiusA) + ring.B * (ps * ring.RadiusB));
                float nc = Power(c, 2f - ring.Square) / MathF.Max(ring.RadiusA, 1e-4f), ns = Power(s, 2f - ring.Square) / MathF.Max(ring.RadiusB, 1e-4f);
                Vector3 radial = Vector3.Normalize(ring.A * nc + ring.B * ns);
                normals.Add(Vector3.Normalize(radial - along * widen));
                uvs.Add(new Vector2(uTurns * k / sides, ring.V));
                colours.Add(Shade(ring.Shade));
            }
        }
        int stride = sides + 1;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = first + r * stride + k, b = a + 1, c = a + stride, d = c + 1;
                Quad(a, b, d, c);
            }
        }
        if (closeStart) Cap(rings[0], first, sides, -Along(rings, 0));
        if (closeEnd) Cap(rings[^1], first + (rings.Count - 1) * stride, sides, Along(rings, rings.Count - 1));
        return this;
    }

    /// <summary>
    /// A sheet of <paramref name="columns"/> by <paramref name="rows"/> quads through the points the
    /// function gives for each corner (its place, normal and texture coordinate), facing its normals.
    /// </summary>
    public MeshKit Sheet(int columns, int rows, float shade, Func<int, int, (Vector3 Position, Vector3 Normal, Vector2 Uv)> corner)
    {
        int first = vertices.Count;
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                (Vector3 position, Vector3 normal, Vector2 uv) = corner(c, r);
                vertices.Add(position);
                normals.Add(Vector3.Normalize(normal));
                uvs.Add(uv);
                colours.Add(Shade(shade));
            }
        }
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = first + r * stride + c;
                Quad(a, a + 1, a + 1 + stride, a + stride);
            }
        }
        return this;
    }

    /// <summary>Adds another kit's triangles to this one.</summary>
    public MeshKit Add(MeshKit other)
    {
        int offset = vertices.Count;
        vertices.AddRange(other.vertices);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        colours.AddRange(other.colours);
        foreach (int i in other.triangles) triangles.Add(i + offset);
        return this;
    }

    /// <summary>The same shape reflected through the plane z = 0 (the other hand), still facing out.</summary>
    public MeshKit MirroredZ()
    {
        var copy = new MeshKit { Tint = Tint };
        foreach (Vector3 p in vertices) copy.vertices.Add(p with { Z = -p.Z });
        foreach (Vector3 n in normals) copy.normals.Add(n with { Z = -n.Z });
        copy.uvs.AddRange(uvs);
        copy.colours.AddRange(colours);
        // A reflection turns every corner order round; swapping two corners turns it back.
        for (int i = 0; i < triangles.Count; i += 3)
        {
            copy.triangles.Add(triangles[i]);
            copy.triangles.Add(triangles[i + 2]);
            copy.triangles.Add(triangles[i + 1]);
        }
        return copy;
    }

    public Mesh ToMesh(string name)
    {
        if (vertices.Count > Mesh.MaxVertices) throw new InvalidOperationException($"{name}: {vertices.Count} vertices");
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. colours],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c, normals[a] + normals[b] + normals[c]);
        Triangle(a, c, d, normals[a] + normals[c] + normals[d]);
    }

    /// <summary>A triangle facing <paramref name="outward"/>: the engine draws the side its corners' cross product points to.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        bool flip = Vector3.Dot(face, outward) < 0f;
        triangles.Add(a);
        triangles.Add(flip ? c : b);
        triangles.Add(flip ? b : c);
    }

    private void Cap(Ring ring, int start, int sides, Vector3 outward)
    {
        int centre = vertices.Count;
        vertices.Add(ring.Centre + outward * (0.35f * MathF.Min(ring.RadiusA, ring.RadiusB)));
        normals.Add(outward);
        uvs.Add(new Vector2(0.5f, ring.V));
        colours.Add(Shade(ring.Shade));
        for (int k = 0; k < sides; k++) Triangle(centre, start + k, start + k + 1, outward);
    }

    private Color32 Shade(float shade)
    {
        float s = Math.Clamp(shade, 0f, 1f);
        return new Color(Tint.R * s, Tint.G * s, Tint.B * s, 1f).ToColor32();
    }

    private static Vector3 Along(IReadOnlyList<Ring> rings, int r)
    {
        Vector3 d = rings[Math.Min(r + 1, rings.Count - 1)].Centre - rings[Math.Max(r - 1, 0)].Centre;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Cross(rings[r].A, rings[r].B);
    }

    private static float Widening(IReadOnlyList<Ring> rings, int r)
    {
        Ring a = rings[Math.Max(r - 1, 0)], b = rings[Math.Min(r + 1, rings.Count - 1)];
        float length = Vector3.Distance(a.Centre, b.Centre);
        if (length < 1e-5f) return 0f;
        float grow = (b.RadiusA + b.RadiusB - a.RadiusA - a.RadiusB) * 0.5f;
        return Math.Clamp(grow / length, -1.5f, 1.5f);
    }

    private static float Power(float value, float exponent) => MathF.CopySign(MathF.Pow(MathF.Abs(value), exponent), value);
}
