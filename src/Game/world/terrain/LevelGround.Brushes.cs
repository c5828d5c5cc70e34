using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    /// <summary>The cells of a brush square that lie inside its grid, and how much of the square was cut off below.</summary>
    private readonly record struct BrushSquare(int X, int Z, int Width, int Height, int ColumnsCut, int RowsCut, int Side);

    /// <summary>
    /// The square of side d around cell (cx, cz): columns cx − d/2 up to, not including, cx + d/2 and the
    /// same rows, clipped to the grid. False when nothing of it is inside (d of 0 or 1 included).
    /// </summary>
    private static bool Square(int cx, int cz, int d, int gridWidth, int gridHeight, out BrushSquare square)
    {
        square = default;
        if (d <= 0) return false;
        long half = d / 2;
        long c0 = cx - half, c1 = cx + half, r0 = cz - half, r1 = cz + half;
        long x0 = Math.Max(c0, 0), x1 = Math.Min(c1, gridWidth), z0 = Math.Max(r0, 0), z1 = Math.Min(r1, gridHeight);
        if (x1 <= x0 || z1 <= z0) return false;
        square = new BrushSquare((int)x0, (int)z0, (int)(x1 - x0), (int)(z1 - z0), (int)(x0 - c0), (int)(z0 - r0), d);
        return true;
    }

    /// <summary>The brush mask's red channel for cell (r, c) of a square of side d: its x runs along world z, its y along world x.</summary>
    private static float Mask(int r, int c, int d)
    {
        Texture2D? mask = MASK;
        if (mask is null) return 1f;
        int x = (int)((float)r / d * mask.Width), y = (int)((float)c / d * mask.Height);
        return mask.GetPixel(x, y).R / 255f;
    }

    private static (Terrain? Terrain, TerrainData? Data) Chosen(bool edit2) => edit2 ? (_terrain2, _data2) : (_terrain, _data);

    private static int HeightSide(int size, bool edit2) => edit2 ? (int)(size * 0.375f) : (int)(size * 1.5f);

    private static bool HeightSquare(Vector3 point, int size, bool edit2, out TerrainData data, out BrushSquare square)
    {
        square = default;
        (Terrain? t, TerrainData? d) = Chosen(edit2);
        data = d!;
        if (!t || d is null) return false;
        int cx = edit2 ? getHeightmap2_X(point) : getHeightmap_X(point);
        int cz = edit2 ? getHeightmap2_Y(point) : getHeightmap_Y(point);
        int r = d.HeightmapResolution;
        return Square(cx, cz, HeightSide(size, edit2), r, r, out square);
    }

    /// <summary>Paints slot <paramref name="layer"/> at full weight, every other slot at none, where the mask exceeds a half; no blending.</summary>
    public static void paint(Vector3 point, int size, int layer, bool edit2)
    {
        (Terrain? t, TerrainData? data) = Chosen(edit2);
        if (!t || data is null) return;
        if ((uint)layer >= (uint)data.AlphamapLayers)
        {
            Log.Warning("There is no texture slot " + layer + " to paint.");
            return;
        }
        int d = edit2 ? (int)(size * 0.75f) : size * 3;
        int cx = edit2 ? getAlphamap2_X(point) : getAlphamap_X(point);
        int cz = edit2 ? getAlphamap2_Y(point) : getAlphamap_Y(point);
        if (!Square(cx, cz, d, data.AlphamapWidth, data.AlphamapHeight, out BrushSquare sq)) return;
        float[,,] block = data.GetAlphamaps(sq.X, sq.Z, sq.Width, sq.Height);
        int slots = block.GetLength(2);
        for (int i = 0; i < sq.Height; i++)
        {
            for (int j = 0; j < sq.Width; j++)
            {
                if (Mask(i + sq.RowsCut, j + sq.ColumnsCut, d) <= 0.5f) continue;
                for (int l = 0; l < slots; l++) block[i, j, l] = l == layer ? 1f : 0f;
            }
        }
        data.SetAlphamaps(sq.X, sq.Z, block);
    }

    /// <summary>Raises (positive strength) or lowers the ground by a quarter of the height scale per second of frames at full mask.</summary>
    public static void adjust(Vector3 point, int size, float strength, bool edit2)
    {
        if (!HeightSquare(point, size, edit2, out TerrainData data, out BrushSquare sq)) return;
        float rate = Time.DeltaTime * 0.25f * strength;
        float[,] block = data.GetHeights(sq.X, sq.Z, sq.Width, sq.Height);
        for (int i = 0; i < sq.Height; i++)
        {
            for (int j = 0; j < sq.Width; j++)
                block[i, j] = Math.Clamp(block[i, j] + Mask(i + sq.RowsCut, j + sq.ColumnsCut, sq.Side) * rate, 0f, 1f);
        }
        data.SetHeights(sq.X, sq.Z, block);
    }

    /// <summary>Moves every sample toward the average of itself and its neighbours inside the square, all read before the stroke.</summary>
    public static void smooth(Vector3 point, int size, float strength, bool edit2)
    {
        if (!HeightSquare(point, size, edit2, out TerrainData data, out BrushSquare sq)) return;
        float[,] before = data.GetHeights(sq.X, sq.Z, sq.Width, sq.Height);
        var after = new float[sq.Height, sq.Width];
        for (int i = 0; i < sq.Height; i++)
        {
            for (int j = 0; j < sq.Width; j++)
            {
                // The average less the sample, summed as differences so that level ground stays exactly level.
                float t = before[i, j], offsets = 0f;
                int count = 1;
                if (i > 0) { offsets += before[i - 1, j] - t; count++; }
                if (i < sq.Height - 1) { offsets += before[i + 1, j] - t; count++; }
                if (j > 0) { offsets += before[i, j - 1] - t; count++; }
                if (j < sq.Width - 1) { offsets += before[i, j + 1] - t; count++; }
                // The mask starts at the clipped corner here, unlike the other brushes.
                float k = Math.Clamp(Mask(i, j, sq.Side) * strength, 0f, 1f);
                after[i, j] = t + k * (offsets / count);
            }
        }
        data.SetHeights(sq.X, sq.Z, after);
    }

    /// <summary>Pulls every sample toward the normalised target height; strength 1 on a full mask reaches it at once.</summary>
    public static void flatten(Vector3 point, int size, float height, float strength, bool edit2)
    {
        if (!HeightSquare(point, size, edit2, out TerrainData data, out BrushSquare sq)) return;
        float[,] block = data.GetHeights(sq.X, sq.Z, sq.Width, sq.Height);
        for (int i = 0; i < sq.Height; i++)
        {
            for (int j = 0; j < sq.Width; j++)
            {
                float k = Math.Clamp(Mask(i + sq.RowsCut, j + sq.ColumnsCut, sq.Side) * strength, 0f, 1f);
                block[i, j] += k * (height - block[i, j]);
            }
        }
        data.SetHeights(sq.X, sq.Z, block);
    }

    /// <summary>Empties every detail layer of the main terrain in the 4 × 4 detail cells around the point (not on a dedicated server).</summary>
    public static void bewilder(Vector3 point)
    {
        if (ServerSetting.dedicated || !_terrain || _data is null) return;
        int x = getDetail_X(point) - 2, z = getDetail_Y(point) - 2;
        int layers = Math.Min(_details.Length, _data.DetailPrototypeCount);
        for (int layer = 0; layer < layers; layer++) _data.SetDetailLayer(x, z, layer, new int[4, 4]);
    }
}
