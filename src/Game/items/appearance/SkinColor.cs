using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The 18 skin colours; the index is the colour id.</summary>
public static class SkinColor
{
    public static readonly Color[] COLORS = AppearanceColors.From(
    [
        222, 213, 199, 179, 151, 112, 191, 177, 158, 231, 181, 132, 159, 145, 125, 128, 115, 96,
        90, 80, 65, 65, 57, 46, 46, 41, 33, 174, 27, 27, 189, 121, 46, 127, 63, 133,
        72, 100, 152, 35, 142, 138, 16, 157, 12, 99, 106, 77, 188, 172, 33, 196, 129, 33,
    ]);

    /// <summary>The colour of that id; an id outside 0 to 17 throws (the identity only holds ids from the table).</summary>
    public static Color getColor(int id) => COLORS[id];

    /// <summary>A colour id a peer sent, kept inside the table.</summary>
    public static int Clamp(int id) => Math.Clamp(id, 0, COLORS.Length - 1);
}
