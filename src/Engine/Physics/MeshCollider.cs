/*
 * Turns a mesh's triangles into Jitter2 triangle shapes, placed by the offset, rotation and scale
 * handed in. Setting the mesh calls GeometryChanged; BuildShapes records the version it read,
 * which the setter later compares to spot an edited mesh. BuildShapes needs a mesh, so HasGeometry
 * has to hold first.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// Collides with the triangles of a mesh (front faces only: a ray from behind passes through). For
/// static scenery and kinematic bodies; on a simulated rigid body it blocks, but gives no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private int builtVersion;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            // Assigning the same mesh again still goes through when its Version differs from the
            // one last built.
            if (value == sharedMesh && (value is null || value.Version == builtVersion)) return;
            sharedMesh = value;
            GeometryChanged();
        }
    }

    internal override bool HasGeometry => sharedMesh is { } m && m && m.Triangles.Length >= 3 && m.VertexCount >= 3;

    private protected override void FitToMesh() => sharedMesh ??= OwnMesh;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        Mesh mesh = sharedMesh!;
        builtVersion = mesh.Version;
        Vector3[] source = mesh.Vertices;
        int[] indices = mesh.Triangles;
        var vertices = new JVector[source.Length];
        // Scale acts along the mesh's own axes, so it comes before the rotation; the offset comes
        // last.
        for (int i = 0; i < source.Length; i++) vertices[i] = JitterMath.J(offset + Vector3.Transform(source[i] * scale, rotation));

        // Integer division drops an incomplete last triangle: 8 indices give a count of 6.
        int count = indices.Length / 3 * 3;
        int bad = 0;
        for (int i = 0; i < count; i++)
        {
            // As a uint a negative index becomes huge, so one comparison catches both ends of the
            // range.
            if ((uint)indices[i] >= (uint)vertices.Length) bad++;
        }
        if (bad > 0)
        {
            Log.Warning($"Mesh collider on '{Name}': mesh '{mesh.Name}' has {bad} vertex indices out of range; those triangles are left out.");
            var kept = new List<int>(count);
            for (int i = 0; i < count; i += 3)
            {
                if ((uint)indices[i] < (uint)vertices.Length && (uint)indices[i + 1] < (uint)vertices.Length && (uint)indices[i + 2] < (uint)vertices.Length)
                    kept.AddRange([indices[i], indices[i + 1], indices[i + 2]]);
            }
            indices = kept.ToArray();
            count = indices.Length;
        }
        if (count == 0) return;
        var triangleMesh = new TriangleMesh(vertices, indices.AsSpan(0, count), ignoreDegenerated: true);
        foreach (TriangleShape triangle in TriangleShape.CreateAllShapes(triangleMesh)) shapes.Add(triangle);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // The mesh is shared, not cloned, and the field is set directly, so the setter's
        // GeometryChanged call is skipped.
        base.CopyFrom(source, map);
        sharedMesh = ((MeshCollider)source).sharedMesh;
    }
}
