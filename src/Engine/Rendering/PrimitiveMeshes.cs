/*
 * Builds simple solids in code and keeps one mesh per PrimitiveType. Get looks in the cache first
 * and calls a builder only on a miss, with the built-in sizes and segment counts. The builders can
 * also be called directly and then return a new, uncached mesh. Each lays out vertices with
 * normals and UVs, then gives MeshBuilder the corners with a facing direction, and MeshBuilder
 * swaps two corners when their order would face the other way.
 */
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The built-in shapes, one shared mesh each: a 1 m cube, a 10 m plane facing up, a 1 m quad
/// facing -Z, a sphere of diameter 1, and a capsule and a cylinder 2 m tall and 1 m wide.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Filled by Get and never emptied; callers share these instances, so changing one changes it
    /// for everyone who got it.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = [];

    public static Mesh Get(PrimitiveType type)
    {
        if (Cache.TryGetValue(type, out Mesh? mesh)) return mesh;
        mesh = type switch
        {
            PrimitiveType.Cube => Box(Vector3.One),
            PrimitiveType.Plane => Plane(10f, 10),
            PrimitiveType.Quad => Quad(),
            PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
            PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 16),
            _ => Cylinder(0.5f, 2f, 24),
        };
        // Replaces the builder's name, which would call the sphere "Capsule" because Sphere
        // delegates to Capsule.
        mesh.Name = type.ToString();
        Cache[type] = mesh;
        return mesh;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // V runs up the side faces; the top and bottom have no up of their own, so they use Z,
            // since a V parallel to the normal would make the cross product zero.
            Vector3 v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * MathF.Sign(n.Y) : Vector3.UnitY;
            Vector3 u = Vector3.Cross(n, v);
            // Products here are per component: for size (2, 4, 6), h is (1, 2, 3), so the +X face
            // has its centre at (1, 0, 0), du (0, 0, 3) and dv (0, 2, 0).
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            int bl = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int tl = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            int tr = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            int br = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            b.AddQuad(bl, tl, tr, br, n);
        }
        return b.ToMesh("Box");
    }

    /// <summary>
    /// Needs at least one segment, because the UVs divide by it; n segments give n + 1 vertices per
    /// side, so 10 make 121 vertices and 100 quads.
    /// </summary>
    public static Mesh Plane(float size, int segments)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= segments; z++)
        {
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments, v = (float)z / segments;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int z = 0; z < segments; z++)
        {
            for (int x = 0; x < segments; x++)
            {
                // With 10 segments a row holds 11 vertices, so cell x = 2, z = 1 has corners 13,
                // 24, 25 and 14.
                int i = z * row + x;
                b.AddQuad(i, i + row, i + row + 1, i + 1, Vector3.UnitY);
            }
        }
        return b.ToMesh("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        Vector3 n = -Vector3.UnitZ;
        int bl = b.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int tl = b.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        int tr = b.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int br = b.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.AddQuad(bl, tl, tr, br, n);
        return b.ToMesh("Quad");
    }

    public static Mesh Sphere(float radius, int longitude, int latitude) => Capsule(radius, radius * 2f, longitude, latitude);

    /// <summary>A capsule along Y; with height equal to the diameter it is a sphere.</summary>
    public static Mesh Capsule(float radius, float height, int longitude, int latitude)
    {
        var b = new MeshBuilder();
        // Half the length of the straight middle; a height below the diameter clamps to 0 and
        // gives a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // At least one step per hemisphere keeps the top and bottom fans in separate bands; an odd
        // latitude rounds down, so 15 builds the same as 14.
        int halfRings = Math.Max(1, latitude / 2);
        var rings = new List<(float Theta, float Offset)>();
        for (int j = 0; j <= halfRings; j++) rings.Add((MathF.PI * 0.5f * j / halfRings, half));
        // The equator appears twice when the capsule has a straight middle: once per hemisphere.
        for (int j = half > 0f ? 0 : 1; j <= halfRings; j++) rings.Add((MathF.PI * 0.5f * (1f + (float)j / halfRings), -half));
        float totalHeight = half * 2f + radius * 2f;
        int row = longitude + 1;
        foreach (var (theta, offset) in rings)
        {
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            // The last vertex repeats the first position with U = 1, so the texture does not run
            // backwards across the seam.
            for (int i = 0; i <= longitude; i++)
            {
                float phi = MathF.PI * 2f * i / longitude;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                Vector3 p = n * radius + new Vector3(0, offset, 0);
                b.AddVertex(p, n, new Vector2((float)i / longitude, 0.5f + p.Y / totalHeight));
            }
        }
        for (int j = 0; j < rings.Count - 1; j++)
        {
            // The direction through the middle of the cell only decides the winding; in the
            // straight middle both angles are a quarter turn, so it points sideways.
            float theta = (rings[j].Theta + rings[j + 1].Theta) * 0.5f;
            for (int i = 0; i < longitude; i++)
            {
                float phi = MathF.PI * 2f * (i + 0.5f) / longitude;
                var outward = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                int a = j * row + i, c = a + row;
                if (j == 0) b.AddTriangle(a, c, c + 1, outward); // the pole row is a fan
                else if (j == rings.Count - 2) b.AddTriangle(a, a + 1, c, outward);
                else b.AddQuad(a, a + 1, c + 1, c, outward);
            }
        }
        return b.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // Neighbouring segments repeat their shared edge but give it the same radial normal,
            // so the side still shades as round.
            float a0 = MathF.PI * 2f * i / segments, a1 = MathF.PI * 2f * (i + 1) / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            int bl = b.AddVertex(n0 * radius - Vector3.UnitY * h, n0, new Vector2(u0, 0));
            int tl = b.AddVertex(n0 * radius + Vector3.UnitY * h, n0, new Vector2(u0, 1));
            int tr = b.AddVertex(n1 * radius + Vector3.UnitY * h, n1, new Vector2(u1, 1));
            int br = b.AddVertex(n1 * radius - Vector3.UnitY * h, n1, new Vector2(u1, 0));
            b.AddQuad(bl, tl, tr, br, (n0 + n1) * 0.5f);
        }
        // The caps need vertices of their own because their normals point along Y, not outwards.
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int center = b.AddVertex(n * h, n, new Vector2(0.5f, 0.5f));
            // Taken after the centre is added, so it is the index of the first rim vertex.
            int first = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.PI * 2f * i / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * radius, side * h, MathF.Sin(a) * radius), n,
                    new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // Both caps list the rim in the same order; the facing normal makes MeshBuilder swap
            // the top one and keep the bottom one.
            for (int i = 0; i < segments; i++) b.AddTriangle(center, first + i, first + i + 1, n);
        }
        return b.ToMesh("Cylinder");
    }
}
