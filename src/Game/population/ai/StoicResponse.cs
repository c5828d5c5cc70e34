namespace Tarnvel;

/// <summary>
/// A response curve: turns a world-state value (0..1) into a utility factor. Every shape but the
/// logistic one is clamped to 0..1; an unknown shape answers 0, so an action that relies on it
/// never wins over one that scores anything.
/// </summary>
[Serializable]
public struct StoicResponse
{
    public StoicFunctionType type;
    public float slope;
    public float exponent;
    public float threshold;
    public float offset;

    /// <summary>An exponential curve: value^<paramref name="exp"/> × <paramref name="v"/>.</summary>
    public StoicResponse(float v, float exp)
    {
        type = StoicFunctionType.Exponential;
        slope = v;
        exponent = exp;
        threshold = 0.5f;
        offset = 0f;
    }

    /// <summary>A linear curve: value × <paramref name="v"/>.</summary>
    public StoicResponse(float v)
    {
        type = StoicFunctionType.Linear;
        slope = v;
        offset = 0f;
        exponent = 0.5f;
        threshold = 0.5f;
    }

    public readonly float Evaluate(float x)
    {
        x = Clamp01(x);
        switch (type)
        {
            case StoicFunctionType.Linear:
                return Clamp01((x + offset) * slope);
            case StoicFunctionType.InverseLinear:
                return Clamp01((1f - x + offset) * slope);
            case StoicFunctionType.Exponential:
                return Clamp01(MathF.Pow(x, exponent) * slope);
            case StoicFunctionType.Logistic:
                return 1f / (1f + MathF.Exp(-slope * (x - threshold)));
            case StoicFunctionType.Step:
                // The slope picks the side: above one half the step rises at the threshold, else it falls.
                bool reached = x >= threshold;
                return slope > 0.5f ? (reached ? 1f : 0f) : (reached ? 0f : 1f);
            case StoicFunctionType.Quadratic:
                // Here the exponent field is the factor.
                return Clamp01(x * x * exponent);
            default:
                return 0f;
        }
    }

    internal static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
