/*
 * Converts vectors, quaternions and boxes component by component between System.Numerics or engine
 * types and Jitter2's, and keeps no state.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>Small conversions and helpers between the engine's maths and Jitter2's.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. For a unit quaternion W
    /// is the cosine of half the angle, so 0.999999 accepts turns below about 0.16 degrees.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Bounds ToBounds(in JBoundingBox box)
    {
        var b = new Bounds();
        b.SetMinMax(V(box.Min), V(box.Max));
        return b;
    }
}
