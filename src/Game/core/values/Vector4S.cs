using System.Numerics;

namespace Tarnvel;

/// <summary>
/// A 4D vector that records and saves can hold: plain public floats, written as {"x","y","z","w"}.
/// Code converts to the engine vector at the edge.
/// </summary>
[Serializable]
public struct Vector4S : IEquatable<Vector4S>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4S(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public readonly Vector4 ToVector4() => new(x, y, z, w);

    public static implicit operator Vector4(Vector4S v) => new(v.x, v.y, v.z, v.w);

    public static implicit operator Vector4S(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // Exact float comparison: 0 and -0 are equal, NaN equals nothing.
    public static bool operator ==(Vector4S a, Vector4S b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(Vector4S a, Vector4S b) => !(a == b);

    public readonly bool Equals(Vector4S other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector4S other && this == other;

    public override readonly int GetHashCode() => x.GetHashCode() ^ y.GetHashCode() ^ z.GetHashCode() ^ w.GetHashCode();
}
