using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The world's dig list, in the order the digs were made. Its text form is the compact record JSON
/// {"digs":[{"point":{"x","y","z"},"down","digs"}, ...]}, which the world save stores and joining players receive.
/// </summary>
[Serializable]
public class DigsData
{
    // Digs closer than this (squared, horizontally) count as the same spot.
    private const float SameSpot = 9.9999994e-11f;

    public List<DigData> digs = [];

    public void Add(DigData d) => digs.Add(d);

    /// <summary>
    /// Among the digs at the same horizontal spot as the point (x and z, whatever their heights), the
    /// difference between how many lowered and how many raised the ground there.
    /// </summary>
    public int DigsCount(Vector3 point)
    {
        int down = 0, up = 0;
        foreach (DigData d in digs)
        {
            if (d is null) continue;
            float dx = d.point.x - point.X, dz = d.point.z - point.Z;
            if (dx * dx + dz * dz >= SameSpot) continue;
            if (d.down) down++;
            else up++;
        }
        return Math.Abs(down - up);
    }

    public override string ToString() => JsonRecord.Serialize(this);
}
