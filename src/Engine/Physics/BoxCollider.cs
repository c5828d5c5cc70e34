/*
 * Holds a box's local centre and size and turns them, with the scale passed in, into one Jitter2
 * shape; property edits call GeometryChanged, while mesh fitting and copying write the fields
 * directly.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvanth.Engine;

/// <summary>A box given by its centre and size in the object's local space (scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            // NaN or infinite input is silently ignored, keeping the old centre.
            if (!JitterMath.IsFinite(value) || value == center) return;
            center = value;
            GeometryChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!JitterMath.IsFinite(value) || value == size) return;
            size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    private protected override void FitToMesh()
    {
        // A missing or empty mesh leaves the current box as it was.
        if (OwnMesh is not { VertexCount: > 0 } mesh) return;
        center = mesh.Bounds.Center;
        size = mesh.Bounds.Size;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        // Gives each edge at least 0.0001: a flat mesh with size.Y = 0 still yields a box with
        // thickness.
        Vector3 extent = Vector3.Max(size * scale, new Vector3(1e-4f));
        var box = new BoxShape(JitterMath.J(extent));
        // Scaling comes before rotation, so it acts along the box's own axes.
        shapes.Add(Place(box, offset + Vector3.Transform(center * scale, rotation), rotation));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var b = (BoxCollider)source;
        center = b.center;
        size = b.size;
    }
}
