/*
 * Turns a linear fraction into an eased one: callers pass a curve and t to Easing.Evaluate and can
 * blend between two values by the result. Nothing is stored between calls, so the same input gives
 * the same output. The bounce curves all reduce to one private helper, mirrored or halved as
 * needed.
 */
namespace Corvanth.Engine;

/// <summary>Easing curves; the numbers are stable ids that settings and scripts may store.</summary>
public enum Ease
{
    /// <summary>
    /// No member has the value 0, so a default-initialised Ease matches no case in Evaluate and
    /// runs as linear.
    /// </summary>
    Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
}

/// <summary>Evaluates an <see cref="Ease"/> at a fraction of the way (0..1).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// peaks near 1.1.
    /// </summary>
    private const float Back = 1.70158f;

    /// <summary>
    /// The result is not clamped: Back and Elastic curves leave 0..1 on the way, so callers must
    /// tolerate that. A NaN t passes both guards and comes back as NaN.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The guards give exact ends, which the formulas alone may not: InExpo at 0 would yield
        // 2^-10, about 0.001. They also keep the square roots of the Circ curves off negative
        // arguments.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float f = t - 1f; return f * f * f + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float f = t - 1f; return 1f - f * f * f * f; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float f = t - 1f; return 1f - 8f * f * f * f * f; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float f = t - 1f; return 1f + f * f * f * f * f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float f = t - 1f; return 1f + 16f * f * f * f * f * f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float f = t - 1f; return MathF.Sqrt(1f - f * f); }
            case Ease.InOutCirc: return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            // Both halves give 0.5 at t = 0.5, where the sine is -1, so the curve has no jump.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f;
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float f = t - 1f; return f * f * ((Back + 1f) * f + Back) + 1f; }
            case Ease.InOutBack:
            {
                float s = Back * 1.525f;
                if (t < 0.5f) return 2f * t * t * ((s + 1f) * 2f * t - s);
                float f = 2f * t - 2f;
                return 0.5f * (f * f * ((s + 1f) * f + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // Linear and undefined ids land here.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal width factor, each shifted to its own low point. As n equals d
    /// squared, every piece meets the next at 1: at t = 2/d the second gives 0.25 + 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
