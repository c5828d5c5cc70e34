using System.Numerics;

namespace Corvanth.Engine;

/// <summary>Where a query met a collider. A default value (no collider) means nothing was hit.</summary>
public struct RaycastHit
{
    /// <summary>The world point of the hit (for casts of a volume, the point on the collider).</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit, a unit vector pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray or the cast volume travelled to the hit.</summary>
    public float Distance;

    /// <summary>The collider hit; through it the object, tag, layer, parent and physics material.</summary>
    public Collider? Collider;

    public readonly Transform? Transform => Collider is { } c && c ? c.Transform : null;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
