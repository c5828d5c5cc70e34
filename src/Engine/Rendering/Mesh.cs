using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Triangles with per-vertex position, normal, texture coordinate and colour. Front faces wind
/// clockwise seen from outside. A mesh holds at most 65 535 vertices (16-bit indices on the GPU).
/// </summary>
public sealed class Mesh : EngineObject, IDisposable
{
    public const int MaxVertices = 65535;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private int[] triangles = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Changed(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? []; Changed(); }
    }

    public Color32[] Colors
    {
        get => colors;
        set { colors = value ?? []; Changed(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? []; Changed(); }
    }

    public int VertexCount => vertices.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so the GPU copy can be refreshed.</summary>
    internal int Version { get; private set; } = 1;

    internal IDisposable? GpuHandle { get; set; }

    /// <summary>Sets every array at once (one change, one bounds pass).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color32[] colors, int[] triangles)
    {
        this.vertices = vertices ?? [];
        this.normals = normals ?? [];
        this.uv = uv ?? [];
        this.colors = colors ?? [];
        this.triangles = triangles ?? [];
        Changed();
    }

    /// <summary>Marks the data changed after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise front faces in a left-handed frame: the outward normal is (b-a) x (c-a).
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        normals = n;
        Version++;
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        triangles = [];
        Changed();
    }

    public void Dispose()
    {
        GpuHandle?.Dispose();
        GpuHandle = null;
        IsDestroyed = true;
    }
}
