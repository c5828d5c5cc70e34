using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// One placed tree or resource of a terrain: its prototype, its position on the terrain (X and Z from
/// 0 to 1 across the terrain, Y from 0 to 1 of the height scale), its yaw in degrees and its scale.
/// </summary>
public struct TreeInstance : IEquatable<TreeInstance>
{
    public int PrototypeIndex;
    public Vector3 Position;
    public float Rotation;
    public float WidthScale;
    public float HeightScale;

    public TreeInstance(int prototypeIndex, Vector3 position, float rotation = 0f, float widthScale = 1f, float heightScale = 1f)
    {
        PrototypeIndex = prototypeIndex;
        Position = position;
        Rotation = rotation;
        WidthScale = widthScale;
        HeightScale = heightScale;
    }

    public readonly bool Equals(TreeInstance other) =>
        PrototypeIndex == other.PrototypeIndex && Position == other.Position && Rotation == other.Rotation &&
        WidthScale == other.WidthScale && HeightScale == other.HeightScale;

    public override readonly bool Equals(object? obj) => obj is TreeInstance t && Equals(t);
    public override readonly int GetHashCode() => HashCode.Combine(PrototypeIndex, Position, Rotation, WidthScale, HeightScale);
    public static bool operator ==(TreeInstance a, TreeInstance b) => a.Equals(b);
    public static bool operator !=(TreeInstance a, TreeInstance b) => !a.Equals(b);
}
