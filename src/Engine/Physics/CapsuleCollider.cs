using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvanth.Engine;

/// <summary>
/// A capsule: a centre, a radius and a height (end to end, caps included) along the local X, Y or Z
/// axis (<see cref="Direction"/> 0, 1 or 2). A height below the diameter makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set
        {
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
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value == height) return;
            height = MathF.Abs(value);
            GeometryChanged();
        }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y, 2 = Z (other values are clamped).</summary>
    public int Direction
    {
        get => direction;
        set
        {
            value = Math.Clamp(value, 0, 2);
            if (value == direction) return;
            direction = value;
            GeometryChanged();
        }
    }

    private protected override void FitToMesh()
    {
        if (OwnMesh is not { VertexCount: > 0 } mesh) return;
        center = mesh.Bounds.Center;
        Vector3 size = mesh.Bounds.Size;
        height = size.Y;
        radius = MathF.Max(size.X, size.Z) * 0.5f;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        // Jitter2's capsule runs along its Y axis; turn it onto the chosen local axis.
        (float axisScale, float sideScale, Quaternion toAxis) = direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        float r = MathF.Max(radius * sideScale, 1e-4f);
        float length = MathF.Max(height * axisScale - 2f * r, 0f);
        Vector3 position = offset + Vector3.Transform(center * scale, rotation);
        if (length <= 1e-5f)
        {
            shapes.Add(Place(new SphereShape(r), position, Quaternion.Identity));
            return;
        }
        shapes.Add(Place(new CapsuleShape(r, length), position, Quaternion.Normalize(rotation * toAxis)));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var c = (CapsuleCollider)source;
        center = c.center;
        radius = c.radius;
        height = c.height;
        direction = c.direction;
    }
}
