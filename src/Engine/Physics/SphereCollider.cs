/*
 * Turns a local centre and radius into one Jitter2 sphere. The setters, mesh fitting and cloning
 * all write the same two fields, which BuildShapes reads.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvanth.Engine;

/// <summary>A sphere given by its centre and radius in local space; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            // NaN and infinite values are dropped silently, and an unchanged value skips
            // GeometryChanged.
            if (!JitterMath.IsFinite(value) || value == center) return;
            center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value == radius) return;
            // A negative radius is stored as its magnitude: -2 becomes 2.
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    private protected override void FitToMesh()
    {
        if (OwnMesh is not { VertexCount: > 0 } mesh) return;
        center = mesh.Bounds.Center;
        Vector3 e = mesh.Bounds.Extents;
        // Takes the largest axis extent, not the diagonal: (1, 2, 3) gives 3.
        radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The floor keeps the radius above zero when radius or scale is 0.
        var sphere = new SphereShape(MathF.Max(radius * s, 1e-4f));
        // The centre scales per axis before it is rotated.
        shapes.Add(Place(sphere, offset + Vector3.Transform(center * scale, rotation), Quaternion.Identity));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SphereCollider)source;
        center = s.center;
        radius = s.radius;
    }
}
