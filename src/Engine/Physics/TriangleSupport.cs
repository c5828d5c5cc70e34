/*
 * Answers support queries for one triangle by picking the corner furthest along a direction, which
 * suffices because a linear function peaks at a corner.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>A triangle as a convex support map, for Jitter2's collision routines against height-grid cells.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    public readonly JVector A;
    public readonly JVector B;
    public readonly JVector C;

    public TriangleSupport(in JVector a, in JVector b, in JVector c)
    {
        A = a;
        B = b;
        C = c;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float a = JVector.Dot(A, direction), b = JVector.Dot(B, direction), c = JVector.Dot(C, direction);
        // Only the order of the dot products matters, so direction needs no unit length; ties
        // favour A, then B.
        result = a >= b ? (a >= c ? A : C) : (b >= c ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}
