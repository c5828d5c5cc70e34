using System.Numerics;

namespace Tarnvel;

/// <summary>
/// A 3D vector that records and saves can hold: plain public floats, written as {"x","y","z"}.
/// Code converts to the engine vector at the edge.
/// </summary>
[Serializable]
public struct Vector3S : IEquatable<Vector3S>
{
    public float x;
    public float y;
    public float z;

    public Vector3S(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    public static implicit operator Vector3(Vector3S v) => new(v.x, v.y, v.z);

    public static implicit operator Vector3S(Vector3 v) => new(v.X, v.Y, v.Z);

    // Exact float comparison: 0 and -0 are equal, NaN equals nothing.
    public static bool operator ==(Vector3S a, Vector3S b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(Vector3S a, Vector3S b) => !(a == b);

    public readonly bool Equals(Vector3S other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector3S other && this == other;

    public override readonly int GetHashCode() => x.GetHashCode() ^ y.GetHashCode() ^ z.GetHashCode();
}
