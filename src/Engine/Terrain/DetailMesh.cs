using System.Numerics;

namespace Corvanth.Engine;

/// <summary>The mesh of a detail prototype's template, in the template's own space, ready to be copied into patches.</summary>
internal sealed class DetailMesh
{
    public required Vector3[] Vertices;
    public required Vector3[] Normals;
    public required Vector2[] Uv;
    public required Color[] Colors;
    public required int[] Triangles;

    /// <summary>The first mesh of the prototype's template, or null when it has none.</summary>
    public static DetailMesh? Of(DetailPrototype prototype)
    {
        GameObject? template = prototype.Prototype;
        MeshFilter? filter = template?.GetComponentInChildren<MeshFilter>(true);
        Mesh? mesh = filter?.Mesh;
        if (template is null || filter is null || mesh is null || mesh.VertexCount == 0) return null;
        // The mesh may sit on a child: place it as it sits under the template's root.
        Matrix4x4.Invert(template.Transform.LocalToWorldMatrix, out Matrix4x4 toRoot);
        Matrix4x4 m = filter.Transform.LocalToWorldMatrix * toRoot;
        int n = mesh.VertexCount;
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            v[i] = Vector3.Transform(mesh.Vertices[i], m);
            normals[i] = i < mesh.Normals.Length ? Mathf.Normalized(Vector3.TransformNormal(mesh.Normals[i], m)) : Vector3.UnitY;
            uv[i] = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            colors[i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
        }
        return new DetailMesh { Vertices = v, Normals = normals, Uv = uv, Colors = colors, Triangles = mesh.Triangles };
    }

    /// <summary>The material the prototype's template draws its mesh with.</summary>
    public static Material? MaterialOf(DetailPrototype prototype)
    {
        MeshFilter? filter = prototype.Prototype?.GetComponentInChildren<MeshFilter>(true);
        return filter?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
    }
}
