using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.ContentKit;

/// <summary>
/// Flat-coloured models painted from one small texture: a row of palette cells, every face's texture
/// coordinate at the centre of its cell, so one mesh takes any number of paints (a row each).
/// </summary>
public static class PaletteStrip
{
    /// <summary>The centre of a cell, half-way up the row.</summary>
    public static Vector2 Uv(int cell, int cells) => new((cell + 0.5f) / cells, 0.5f);

    /// <summary>Rows of <paramref name="cells"/> flat cells stacked from the bottom, each cell <paramref name="cellWidth"/> by <paramref name="cellHeight"/> pixels, unfiltered.</summary>
    public static Texture2D Texture(string name, IReadOnlyList<Color32[]> rows, int cells, int cellWidth, int cellHeight)
    {
        var texture = new Texture2D(cells * cellWidth, rows.Count * cellHeight) { FilterMode = FilterMode.Point, Name = name };
        for (int row = 0; row < rows.Count; row++)
        {
            for (int x = 0; x < cells * cellWidth; x++)
            {
                for (int y = 0; y < cellHeight; y++) texture.SetPixel(x, row * cellHeight + y, rows[row][x / cellWidth]);
            }
        }
        texture.Apply();
        return texture;
    }
}
