/*
 * Normalizes the direction on construction, so GetPoint takes a true distance; a near-zero
 * direction becomes zero and GetPoint stays at Origin.
 */
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>A half line with a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathf.Normalized(direction);
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
