/*
 * Computes signs, inverse trigonometry, rotation angles and tolerance tests from plain float
 * arithmetic, keeping no state. Atan2 corrects Atan's quadrant, while Angle feeds the clamped
 * result of Dot to CustomAcos, a quarter turn minus CustomAsin. Outside [-1, 1] Asin throws, but
 * CustomAsin and CustomAcos log and return NaN. Angles are in radians, except the degrees Angle
 * returns.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Single-precision maths with fixed series and tolerances, the same on every device.</summary>
public static class MyMathf
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;

    /// <summary>
    /// Zero counts as positive, so the result is never 0.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    public static float Abs(float f) => f < 0f ? -f : f;

    public static float Min(float a, float b) => a < b ? a : b;

    public static float Atan(float v)
    {
        if (v == 0f) return 0f;
        float a = Abs(v);
        bool inverted = a > 1f;
        // The reciprocal keeps the short series within [0, 1]: for 2 it sums at 0.5 to about
        // 0.4635, and HalfPi minus that gives about 1.1073.
        if (inverted) a = 1f / a;
        float a2 = a * a;
        float r = a + a * a2 * (-0.33333334f + a2 * (0.2f + a2 * -0.14285715f));
        if (inverted) r = HalfPi - r;
        return v < 0f ? -r : r;
    }

    public static float Atan2(float y, float x)
    {
        if (x > 0f) return Atan(y / x);
        // The quotient loses which side x was on, so half a turn is added back: (1, -2) gives
        // -0.4635 + Pi, about 2.678.
        if (x < 0f) return y >= 0f ? Atan(y / x) + Pi : Atan(y / x) - Pi;
        if (y > 0f) return HalfPi;
        return y < 0f ? -HalfPi : 0f;
    }

    public static float Asin(float v)
    {
        if (v < -1f || v > 1f) throw new ArgumentOutOfRangeException("value", "Input value must be in the range [-1, 1].");
        float sum = v, a = v, v2 = v * v;
        for (int i = 3; i <= 19; i += 2)
        {
            a = a * v2 * (i - 2) / (i - 1);
            sum += a / i;
        }
        return sum;
    }

    public static float CustomAsin(float x)
    {
        if (x < -1f || x > 1f)
        {
            Log.Error("Input to CustomAsin must be in the range [-1, 1].");
            return float.NaN;
        }
        // The series converges slowest at the ends, so they return exact constants.
        if (x == -1f) return -HalfPi;
        if (x == 0f) return 0f;
        if (x == 1f) return HalfPi;
        float sum = x, a = x, x2 = x * x;
        for (int n = 1; n <= 10; n++)
        {
            // Carries the coefficient and power forward: n = 1 gives x³/2, which the next division
            // turns into x³/6.
            a = a * x2 * (2 * n - 1) / (2 * n);
            sum += a / (2 * n + 1);
        }
        return sum;
    }

    public static float CustomAcos(float x)
    {
        if (x < -1f || x > 1f)
        {
            Log.Error("Input to CustomAcos must be in the range [-1, 1].");
            return float.NaN;
        }
        return HalfPi - CustomAsin(x);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation; Min stops rounding above 1 from turning into NaN.
        float d = Min(Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : 2f * CustomAcos(d) * 57.29578f;
    }

    public static bool IsEqualUsingDot(float dot) => dot > 0.999999f;

    /// <summary>
    /// The tolerance is about 0.01: 1 and 1.005 differ by 5 after scaling and match.
    /// </summary>
    public static bool Approximately(float a, float b) => Abs(a * 1000f - b * 1000f) < 10f;

    /// <summary>Compares magnitudes: a value and its negation count as equal.</summary>
    public static bool AlmostEquil(float a, float b) =>
        Abs(MathF.Round(Abs(a * 1000f), MidpointRounding.ToEven) - MathF.Round(Abs(b * 1000f), MidpointRounding.ToEven)) < 10f;
}
