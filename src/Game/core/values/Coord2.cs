/*
 * Holds plain mutable fields, with both shorter constructors passing zeros for the missing pair to
 * the four-value one.
 */
namespace Tarnvel;

/// <summary>An integer offset and a float scale on two axes.</summary>
[Serializable]
public struct Coord2
{
    public static readonly Coord2 ZERO = new(0, 0, 0f, 0f);

    public int offset_x;
    public int offset_y;
    public float scale_x;
    public float scale_y;

    public Coord2(int newOffset_x, int newOffset_y)
        : this(newOffset_x, newOffset_y, 0f, 0f)
    {
    }

    /// <summary>
    /// Argument types choose the overload: (1, 2) sets offsets, while (1f, 2f) or a mixed (1, 0.5f)
    /// sets scales.
    /// </summary>
    public Coord2(float newScale_x, float newScale_y)
        : this(0, 0, newScale_x, newScale_y)
    {
    }

    public Coord2(int newOffset_x, int newOffset_y, float newScale_x, float newScale_y)
    {
        offset_x = newOffset_x;
        offset_y = newOffset_y;
        scale_x = newScale_x;
        scale_y = newScale_y;
    }
}
