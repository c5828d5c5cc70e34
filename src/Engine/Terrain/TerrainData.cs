using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The ground of a <see cref="Terrain"/>: a square grid of height samples, splat maps of texture layer
/// weights, detail layers (grass and meshes per cell) and tree instances. The grid's corner is the
/// terrain's position; it spans <see cref="Size"/>.X along +X and <see cref="Size"/>.Z along +Z, and
/// heights are stored from 0 to 1 of <see cref="Size"/>.Y.
/// <para>Grids are addressed (x, y): x along world X, y along world Z. Blocks are 2-D arrays indexed
/// [y, x] (weights [y, x, layer]). A block that hangs over the grid's edge is clipped when written
/// (the cells outside are left out) and reads the nearest edge cell where it lies outside.
/// Normalised positions run from 0 to 1 across the terrain along X and Z.</para>
/// Every change is told to the terrains and colliders that use the data; nothing here draws.
/// </summary>
public sealed partial class TerrainData : EngineObject
{
    public const int MinHeightmapResolution = 2;
    public const int MaxHeightmapResolution = 4097;

    private readonly List<ITerrainDataListener> listeners = [];
    private int heightmapResolution = 33;
    private float[] heights = new float[33 * 33];
    private Vector3 size = new(1000f, 256f, 1000f);

    public TerrainData()
    {
        Name = "Terrain";
        ResetSplat();
    }

    /// <summary>
    /// Samples along each side. Setting it gives a flat grid (all 0) of that resolution; values are kept
    /// between <see cref="MinHeightmapResolution"/> and <see cref="MaxHeightmapResolution"/>.
    /// </summary>
    public int HeightmapResolution
    {
        get => heightmapResolution;
        set
        {
            int r = Math.Clamp(value, MinHeightmapResolution, MaxHeightmapResolution);
            if (r != value) Log.Warning($"Terrain data '{Name}': heightmap resolution {value} is outside {MinHeightmapResolution} to {MaxHeightmapResolution}; {r} is used.");
            heightmapResolution = r;
            heights = new float[r * r];
            NotifyReshaped();
        }
    }

    /// <summary>Width (X), height scale (Y) and length (Z) in metres; heights of 1 lie Y above the base.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X <= 0f || value.Z <= 0f || value.Y < 0f)
            {
                Log.Error($"Terrain data '{Name}': size {value} must be positive along X and Z and not negative along Y; it stays {size}.");
                return;
            }
            size = value;
            NotifyReshaped();
        }
    }

    /// <summary>Metres between samples along X and Z, and the height scale in Y.</summary>
    public Vector3 HeightmapScale => new(size.X / (heightmapResolution - 1), size.Y, size.Z / (heightmapResolution - 1));

    /// <summary>The samples, row by row along +Z: sample (x, y) at y * resolution + x, 0 to 1.</summary>
    internal ReadOnlySpan<float> Heights => heights;

    /// <summary>The height in metres above the base of sample (x, y), the indices kept inside the grid.</summary>
    public float GetHeight(int x, int y)
    {
        int r = heightmapResolution;
        return heights[Math.Clamp(y, 0, r - 1) * r + Math.Clamp(x, 0, r - 1)] * size.Y;
    }

    /// <summary>A block of normalised heights [y, x] with its corner at sample (xBase, yBase).</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        if (width < 0 || height < 0)
        {
            Log.Error($"Terrain data '{Name}': a block of {width} x {height} heights cannot be read.");
            return new float[0, 0];
        }
        int r = heightmapResolution;
        var block = new float[height, width];
        for (int j = 0; j < height; j++)
        {
            int row = Math.Clamp(yBase + j, 0, r - 1) * r;
            for (int i = 0; i < width; i++) block[j, i] = heights[row + Math.Clamp(xBase + i, 0, r - 1)];
        }
        return block;
    }

    /// <summary>
    /// Writes a block of normalised heights [y, x] with its corner at sample (xBase, yBase). Heights are
    /// kept between 0 and 1 (a value that is not a number becomes 0); samples outside the grid are left out.
    /// The terrains drawing this data and the colliders following it see the change at once.
    /// </summary>
    public void SetHeights(int xBase, int yBase, float[,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        int r = heightmapResolution;
        if (!Clip(r, r, xBase, yBase, block.GetLength(1), block.GetLength(0), out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y < y1; y++)
        {
            int row = y * r;
            for (int x = x0; x < x1; x++)
            {
                float h = block[y - yBase, x - xBase];
                heights[row + x] = float.IsNaN(h) ? 0f : Math.Clamp(h, 0f, 1f);
            }
        }
        for (int i = 0; i < listeners.Count; i++) listeners[i].HeightsChanged(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The height in metres above the base at a normalised position, bilinear between the four samples around it.</summary>
    public float GetInterpolatedHeight(float x, float y)
    {
        Cell(x, y, out int i, out int j, out float fx, out float fy);
        int r = heightmapResolution;
        float h00 = heights[j * r + i], h10 = heights[j * r + i + 1], h01 = heights[(j + 1) * r + i], h11 = heights[(j + 1) * r + i + 1];
        float h = (h00 + (h10 - h00) * fx) * (1f - fy) + (h01 + (h11 - h01) * fx) * fy;
        return h * size.Y;
    }

    /// <summary>The surface normal at a normalised position: the sample normals around it, blended bilinearly.</summary>
    public Vector3 GetInterpolatedNormal(float x, float y)
    {
        Cell(x, y, out int i, out int j, out float fx, out float fy);
        Vector3 n = SampleNormal(i, j) * ((1f - fx) * (1f - fy)) + SampleNormal(i + 1, j) * (fx * (1f - fy))
                  + SampleNormal(i, j + 1) * ((1f - fx) * fy) + SampleNormal(i + 1, j + 1) * (fx * fy);
        return Mathf.Normalized(n);
    }

    /// <summary>The slope in degrees (0 level, 90 a wall) at a normalised position.</summary>
    public float GetSteepness(float x, float y)
    {
        Vector3 n = GetInterpolatedNormal(x, y);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The normal at one sample from the slopes to its neighbours (one-sided at the edges).</summary>
    internal Vector3 SampleNormal(int i, int j)
    {
        int r = heightmapResolution;
        int il = Math.Max(i - 1, 0), ir = Math.Min(i + 1, r - 1), jd = Math.Max(j - 1, 0), ju = Math.Min(j + 1, r - 1);
        Vector3 scale = HeightmapScale;
        float dx = (heights[j * r + ir] - heights[j * r + il]) * size.Y / ((ir - il) * scale.X);
        float dz = (heights[ju * r + i] - heights[jd * r + i]) * size.Y / ((ju - jd) * scale.Z);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>
    /// The height in metres of the surface as drawn and collided (each cell two triangles split from
    /// its (0, 0) to its (1, 1) corner) at a point given in metres from the corner, clamped to the grid.
    /// </summary>
    internal float SurfaceHeight(float localX, float localZ)
    {
        Cell(localX / size.X, localZ / size.Z, out int i, out int j, out float fu, out float fv);
        int r = heightmapResolution;
        float h00 = heights[j * r + i], h10 = heights[j * r + i + 1], h01 = heights[(j + 1) * r + i], h11 = heights[(j + 1) * r + i + 1];
        float h = fu >= fv ? h00 + fu * (h10 - h00) + fv * (h11 - h10) : h00 + fv * (h01 - h00) + fu * (h11 - h01);
        return h * size.Y;
    }

    /// <summary>The cell under a normalised position (kept inside the grid) and the fractions across it.</summary>
    private void Cell(float x, float y, out int i, out int j, out float fx, out float fy)
    {
        int cells = heightmapResolution - 1;
        float gx = (float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f)) * cells, gy = (float.IsNaN(y) ? 0f : Math.Clamp(y, 0f, 1f)) * cells;
        i = Math.Min((int)gx, cells - 1);
        j = Math.Min((int)gy, cells - 1);
        fx = gx - i;
        fy = gy - j;
    }

    /// <summary>The part of a block that lies inside a grid, as [x0, x1) by [y0, y1); false when none does.</summary>
    private static bool Clip(int gridWidth, int gridHeight, int xBase, int yBase, int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(xBase, 0);
        y0 = Math.Max(yBase, 0);
        x1 = (int)Math.Min((long)xBase + width, gridWidth);
        y1 = (int)Math.Min((long)yBase + height, gridHeight);
        return x1 > x0 && y1 > y0;
    }

    internal void AddListener(ITerrainDataListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(ITerrainDataListener listener) => listeners.Remove(listener);

    private void NotifyReshaped()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i].Reshaped();
    }
}
