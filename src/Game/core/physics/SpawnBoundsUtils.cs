/*
 * Turns a collider into sample points, moves them into the root's local space and boxes them. The
 * switch picks the points by collider shape. Local carries a point from the collider's space
 * through world space into the root's, while World takes points already in world space. The
 * smallest and largest coordinates then give the box's centre and size.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The bounds of a collider seen from another object.</summary>
public static class SpawnBoundsUtils
{
    /// <summary>An axis-aligned box in <paramref name="root"/>'s local space that encloses the collider.</summary>
    public static Bounds GetColliderBoundsRelativeTo(Transform root, Collider collider)
    {
        var points = new List<Vector3>(12);
        Transform own = collider.Transform;
        void Local(Vector3 p) => points.Add(root.InverseTransformPoint(own.TransformPoint(p)));
        void World(Vector3 p) => points.Add(root.InverseTransformPoint(p));
        ReadOnlySpan<Vector3> directions = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

        switch (collider)
        {
            case BoxCollider box:
                Corners(box.Center, box.Size * 0.5f, Local);
                break;
            case SphereCollider sphere:
                foreach (Vector3 d in directions) Local(sphere.Center + sphere.Radius * d);
                break;
            case CapsuleCollider capsule:
                Vector3 axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                // Distance from the capsule's centre to the centre of each cap. Height 2 and
                // radius 0.5 give 0.5; a height below twice the radius is raised to that, so h is
                // 0, never negative, and the shape becomes a sphere.
                float h = MathF.Max(capsule.Height, 2f * capsule.Radius) / 2f - capsule.Radius;
                foreach (Vector3 d in directions)
                {
                    Local(capsule.Center + h * axis + capsule.Radius * d);
                    Local(capsule.Center - h * axis + capsule.Radius * d);
                }
                break;
            case MeshCollider { SharedMesh: { } mesh }:
                Corners(mesh.Bounds.Center, mesh.Bounds.Extents, Local);
                break;
            default:
                // Also reached by a mesh collider with no mesh. These bounds are in world space,
                // hence World and not Local.
                Bounds b = collider.Bounds;
                Corners(b.Center, b.Extents, World);
                break;
        }

        if (points.Count == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private static void Corners(Vector3 center, Vector3 half, Action<Vector3> add)
    {
        // The low three bits of i pick the sign on each axis: i = 5 (binary 101) gives +X, -Y, +Z.
        for (int i = 0; i < 8; i++)
        {
            add(center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z));
        }
    }
}
