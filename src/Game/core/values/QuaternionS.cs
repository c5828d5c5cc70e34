using System.Numerics;

namespace Tarnvel;

/// <summary>
/// A rotation that records and saves can hold: plain public floats, written as {"x","y","z","w"}.
/// Code converts to the engine rotation at the edge.
/// </summary>
[Serializable]
public struct QuaternionS : IEquatable<QuaternionS>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public QuaternionS(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>The four components as they stand, not a rotation of anything.</summary>
    public readonly Vector4 ToVector4() => new(x, y, z, w);

    public static implicit operator Quaternion(QuaternionS q) => new(q.x, q.y, q.z, q.w);

    public static implicit operator QuaternionS(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // Exact float comparison: 0 and -0 are equal, NaN equals nothing.
    public static bool operator ==(QuaternionS a, QuaternionS b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(QuaternionS a, QuaternionS b) => !(a == b);

    public readonly bool Equals(QuaternionS other) => this == other;

    public override readonly bool Equals(object? obj) => obj is QuaternionS other && this == other;

    public override readonly int GetHashCode() => x.GetHashCode() ^ y.GetHashCode() ^ z.GetHashCode() ^ w.GetHashCode();
}
