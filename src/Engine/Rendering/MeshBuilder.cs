using System.Numerics;

namespace Corvanth.Engine;

/// <summary>Collects vertices and triangles and makes a <see cref="Mesh"/>; triangles are wound to face a given side.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 color)
    {
        int index = AddVertex(position, normal, uv);
        while (colors.Count < index) colors.Add(new Color32(255, 255, 255, 255));
        colors.Add(color);
        return index;
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="facing"/> (clockwise seen from there).</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, facing) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds a triangle exactly as given (already wound).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d (in order around its edge) facing along <paramref name="facing"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 facing)
    {
        AddTriangle(a, b, c, facing);
        AddTriangle(a, c, d, facing);
    }

    public Mesh ToMesh(string name)
    {
        if (colors.Count > 0)
        {
            while (colors.Count < vertices.Count) colors.Add(new Color32(255, 255, 255, 255));
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        return mesh;
    }
}
