namespace Corvanth.Engine;

public sealed partial class TerrainData
{
    public const int MaxDetailResolution = 4096;
    public const int MinDetailResolutionPerPatch = 8;
    public const int MaxDetailResolutionPerPatch = 128;

    private DetailPrototype[] detailPrototypes = [];
    // One grid of instance counts per layer; null until something is written to it.
    private ushort[]?[] detailLayers = [];
    private int detailResolution;
    private int detailResolutionPerPatch = 8;
    private Color wavingGrassTint = new(0.7f, 0.6f, 0.5f, 1f);
    private float wavingGrassAmount = 0.5f;

    /// <summary>
    /// The detail layers' prototypes (a copy of each; set a new array to change them). A layer keeps its
    /// counts when the list is replaced by one at least as long.
    /// </summary>
    public DetailPrototype[] DetailPrototypes
    {
        get
        {
            var copy = new DetailPrototype[detailPrototypes.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = detailPrototypes[i].Clone();
            return copy;
        }
        set
        {
            DetailPrototype?[] given = value ?? [];
            var next = new DetailPrototype[given.Length];
            for (int i = 0; i < next.Length; i++) next[i] = given[i]?.Clone() ?? new DetailPrototype();
            var counts = new ushort[]?[next.Length];
            Array.Copy(detailLayers, counts, Math.Min(detailLayers.Length, counts.Length));
            detailPrototypes = next;
            detailLayers = counts;
            RefreshPrototypes();
        }
    }

    /// <summary>The prototype of one detail layer as the terrain draws it (not a copy), or null.</summary>
    internal DetailPrototype? GetDetailPrototype(int layer) => (uint)layer < (uint)detailPrototypes.Length ? detailPrototypes[layer] : null;

    public int DetailPrototypeCount => detailPrototypes.Length;

    /// <summary>Makes the terrains rebuild their details after prototypes or their templates changed.</summary>
    public void RefreshPrototypes()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i].DetailPrototypesChanged();
    }

    /// <summary>Detail cells along each side, and how many cells along each side one drawn patch holds (8 to 128).</summary>
    public void SetDetailResolution(int detailResolution, int resolutionPerPatch)
    {
        int r = Math.Clamp(detailResolution, 0, MaxDetailResolution);
        int p = Math.Clamp(resolutionPerPatch, MinDetailResolutionPerPatch, MaxDetailResolutionPerPatch);
        if (r != detailResolution || p != resolutionPerPatch)
            Log.Warning($"Terrain data '{Name}': detail resolution {detailResolution} with {resolutionPerPatch} per patch is out of range; {r} with {p} is used.");
        this.detailResolution = r;
        detailResolutionPerPatch = p;
        detailLayers = new ushort[]?[detailPrototypes.Length];
        RefreshPrototypes();
    }

    public int DetailResolution => detailResolution;
    public int DetailWidth => detailResolution;
    public int DetailHeight => detailResolution;
    public int DetailResolutionPerPatch => detailResolutionPerPatch;

    /// <summary>Multiplies the colour of waving grass (white leaves it as it is).</summary>
    public Color WavingGrassTint
    {
        get => wavingGrassTint;
        set => wavingGrassTint = value;
    }

    /// <summary>How far grass sways in the wind, 0 (still) to 1.</summary>
    public float WavingGrassAmount
    {
        get => wavingGrassAmount;
        set => wavingGrassAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The instance counts of one layer in a block of detail cells: [y, x].</summary>
    public int[,] GetDetailLayer(int xBase, int yBase, int width, int height, int layer)
    {
        if (width < 0 || height < 0 || (uint)layer >= (uint)detailPrototypes.Length)
        {
            Log.Error($"Terrain data '{Name}': detail layer {layer} (of {detailPrototypes.Length}) cannot be read as a block of {width} x {height}.");
            return new int[Math.Max(height, 0), Math.Max(width, 0)];
        }
        var block = new int[height, width];
        ushort[]? counts = detailLayers[layer];
        int r = detailResolution;
        if (counts is null || r == 0) return block;
        for (int j = 0; j < height; j++)
        {
            int row = Math.Clamp(yBase + j, 0, r - 1) * r;
            for (int i = 0; i < width; i++) block[j, i] = counts[row + Math.Clamp(xBase + i, 0, r - 1)];
        }
        return block;
    }

    /// <summary>
    /// Writes the instance counts of one layer in a block of detail cells [y, x], kept between 0 and
    /// 65 535; cells outside the grid are left out.
    /// </summary>
    public void SetDetailLayer(int xBase, int yBase, int layer, int[,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if ((uint)layer >= (uint)detailPrototypes.Length)
        {
            Log.Error($"Terrain data '{Name}': there is no detail layer {layer} (the terrain has {detailPrototypes.Length}); details not changed.");
            return;
        }
        int r = detailResolution;
        if (!Clip(r, r, xBase, yBase, block.GetLength(1), block.GetLength(0), out int x0, out int y0, out int x1, out int y1)) return;
        ushort[] counts = detailLayers[layer] ??= new ushort[r * r];
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++) counts[y * r + x] = (ushort)Math.Clamp(block[y - yBase, x - xBase], 0, ushort.MaxValue);
        }
        for (int i = 0; i < listeners.Count; i++) listeners[i].DetailsChanged(x0, y0, x1 - x0, y1 - y0, layer);
    }

    /// <summary>The count of one layer in one cell (0 outside the grid).</summary>
    internal int DetailCount(int x, int y, int layer)
    {
        ushort[]? counts = (uint)layer < (uint)detailLayers.Length ? detailLayers[layer] : null;
        int r = detailResolution;
        return counts is null || (uint)x >= (uint)r || (uint)y >= (uint)r ? 0 : counts[y * r + x];
    }

    /// <summary>Whether a layer has any counts at all (an untouched layer has no grid).</summary>
    internal bool HasDetails(int layer) => (uint)layer < (uint)detailLayers.Length && detailLayers[layer] is not null;
}
