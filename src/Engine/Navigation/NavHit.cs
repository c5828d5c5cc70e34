using System.Numerics;

namespace Corvanth.Engine;

/// <summary>A walkable point found by a nearest-point query.</summary>
public struct NavHit
{
    /// <summary>The point on the walkable surface.</summary>
    public Vector3 Position;

    /// <summary>Straight-line distance from the asked point.</summary>
    public float Distance;

    /// <summary>The graph the point lies on; null when nothing was found.</summary>
    public NavGraph? Graph;

    internal int Node;
}
