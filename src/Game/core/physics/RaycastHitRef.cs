using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A reusable hit record that <see cref="MyPhysics.Raycast"/> fills.</summary>
public class RaycastHitRef
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}
