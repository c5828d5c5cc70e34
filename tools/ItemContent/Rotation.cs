using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.ItemContent;

/// <summary>Turns the hold rules need: between two directions, and as the Euler degrees templates store.</summary>
internal static class Rotation
{
    /// <summary>The shortest turn taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion Between(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        Vector3 axis = d < -0.99999f ? (MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY)) : Vector3.Cross(from, to);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>Euler degrees of a turn, each between -180 and 180 and rounded to a thousandth.</summary>
    public static Vector3 Euler(Quaternion turn)
    {
        Vector3 e = Quaternions.ToEuler(turn);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    private static float Signed(float degrees) => MathF.Round(degrees > 180f ? degrees - 360f : degrees, 3);
}
