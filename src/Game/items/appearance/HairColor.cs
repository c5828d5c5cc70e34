using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The 18 hair colours; the index is the colour id.</summary>
public static class HairColor
{
    public static readonly Color[] COLORS = AppearanceColors.From(
    [
        25, 25, 25, 50, 50, 50, 65, 57, 52, 90, 77, 68, 116, 98, 86, 167, 167, 167,
        193, 179, 160, 217, 204, 185, 207, 207, 207, 154, 7, 7, 169, 101, 26, 107, 43, 113,
        52, 80, 132, 15, 122, 118, 6, 137, 2, 79, 104, 79, 168, 152, 13, 176, 109, 13,
    ]);

    /// <summary>The colour of that id; an id outside 0 to 17 throws (the identity only holds ids from the table).</summary>
    public static Color getColor(int id) => COLORS[id];

    /// <summary>A colour id a peer sent, kept inside the table.</summary>
    public static int Clamp(int id) => Math.Clamp(id, 0, COLORS.Length - 1);
}
