using System.Numerics;

namespace Tarnvel;

/// <summary>
/// A 2D vector that records and saves can hold: plain public floats, written as {"x","y"}.
/// Code converts to the engine vector at the edge.
/// </summary>
[Serializable]
public struct Vector2S : IEquatable<Vector2S>
{
    public float x;
    public float y;

    public Vector2S(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly Vector2 ToVector2() => new(x, y);

    public static implicit operator Vector2(Vector2S v) => new(v.x, v.y);

    public static implicit operator Vector2S(Vector2 v) => new(v.X, v.Y);

    // Exact float comparison: 0 and -0 are equal, NaN equals nothing.
    public static bool operator ==(Vector2S a, Vector2S b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2S a, Vector2S b) => !(a == b);

    public readonly bool Equals(Vector2S other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector2S other && this == other;

    public override readonly int GetHashCode() => x.GetHashCode() ^ y.GetHashCode();
}
