using Corvanth.Engine;

namespace Tarnvel;

internal static class AppearanceColors
{
    /// <summary>Opaque colours from 8-bit red, green, blue triples.</summary>
    public static Color[] From(int[] rgb)
    {
        var colors = new Color[rgb.Length / 3];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(rgb[3 * i] / 255f, rgb[3 * i + 1] / 255f, rgb[3 * i + 2] / 255f, 1f);
        return colors;
    }
}
