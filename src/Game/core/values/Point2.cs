using System.Globalization;

namespace Tarnvel;

/// <summary>
/// A pair of whole numbers naming a cell of a grid: an inventory slot (column, row), a crafting slot
/// or a world region (x, and z as y). <see cref="NONE"/> names no cell.
/// </summary>
[Serializable]
public struct Point2 : IEquatable<Point2>
{
    public static readonly Point2 ZERO = new(0, 0);
    public static readonly Point2 NONE = new(-1, -1);

    public int x;
    public int y;

    public Point2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(Point2 a, Point2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Point2 a, Point2 b) => !(a == b);

    public readonly bool Equals(Point2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Point2 other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}
