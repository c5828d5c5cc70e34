/*
 * Holds a colour ramp as a time-sorted key array that its setter keeps non-empty, so Evaluate can
 * read the first and last keys unchecked and scan forward for the pair around t.
 */
namespace Corvanth.Engine;

/// <summary>Colour (with alpha) over 0..1, linear between keys; used for particle colour over lifetime.</summary>
public sealed class Gradient
{
    private GradientKey[] keys = [new(0f, Color.White), new(1f, Color.White)];

    public Gradient() { }

    public Gradient(params GradientKey[] keys)
    {
        Keys = keys;
    }

    /// <summary>Sorted by time when set.</summary>
    public GradientKey[] Keys
    {
        get => keys;
        set
        {
            // The copy keeps the sort below from reordering the caller's array; null or empty
            // input becomes one white key.
            keys = value is { Length: > 0 } ? [.. value] : [new(0f, Color.White)];
            Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                // Keys at 0.2 and 0.6 with t = 0.3 blend by 0.1 / 0.4 = 0.25.
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, span > 0f ? (t - keys[i - 1].Time) / span : 1f);
            }
        }
        return keys[^1].Color;
    }
}

public readonly record struct GradientKey(float Time, Color Color);
