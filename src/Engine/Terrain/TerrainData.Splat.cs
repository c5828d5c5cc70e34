namespace Corvanth.Engine;

public sealed partial class TerrainData
{
    /// <summary>At most this many texture layers (two weight images of four channels each).</summary>
    public const int MaxLayers = 8;

    public const int MaxAlphamapResolution = 4096;
    public const int MinBaseMapResolution = 16;
    public const int MaxBaseMapResolution = 2048;

    private TerrainLayer?[] layers = [];
    private int alphamapResolution = 16;
    private float[] weights = [];
    private int baseMapResolution = 128;

    /// <summary>
    /// The texture layers, in slot order (a copy; set a new array to change them). More than
    /// <see cref="MaxLayers"/> are cut to the first eight. Existing weights stay with their slot; when the
    /// first layers arrive on a terrain that had none, slot 0 weighs 1 everywhere.
    /// </summary>
    public TerrainLayer?[] TerrainLayers
    {
        get => (TerrainLayer?[])layers.Clone();
        set
        {
            TerrainLayer?[] next = value ?? [];
            if (next.Length > MaxLayers)
            {
                Log.Warning($"Terrain data '{Name}': {next.Length} texture layers given; a terrain draws at most {MaxLayers}, the rest are left out.");
                next = next[..MaxLayers];
            }
            else next = (TerrainLayer?[])next.Clone();
            int old = layers.Length;
            if (next.Length != old) weights = Relayer(weights, old, next.Length, alphamapResolution * alphamapResolution);
            layers = next;
            for (int i = 0; i < listeners.Count; i++) listeners[i].LayersChanged();
        }
    }

    /// <summary>The layer in a slot, or null when the slot is empty or does not exist.</summary>
    public TerrainLayer? GetTerrainLayer(int index) => (uint)index < (uint)layers.Length ? layers[index] : null;

    /// <summary>The number of texture layers (weights per cell).</summary>
    public int AlphamapLayers => layers.Length;

    /// <summary>Weight cells along each side. Setting it resets the weights (slot 0 weighs 1 everywhere).</summary>
    public int AlphamapResolution
    {
        get => alphamapResolution;
        set
        {
            int r = Math.Clamp(value, 1, MaxAlphamapResolution);
            if (r != value) Log.Warning($"Terrain data '{Name}': weight map resolution {value} is outside 1 to {MaxAlphamapResolution}; {r} is used.");
            alphamapResolution = r;
            ResetSplat();
            NotifyReshaped();
        }
    }

    public int AlphamapWidth => alphamapResolution;
    public int AlphamapHeight => alphamapResolution;

    /// <summary>Pixels along each side of the blended image drawn beyond the base-map distance.</summary>
    public int BaseMapResolution
    {
        get => baseMapResolution;
        set
        {
            int r = Math.Clamp(value, MinBaseMapResolution, MaxBaseMapResolution);
            if (r == baseMapResolution) return;
            baseMapResolution = r;
            for (int i = 0; i < listeners.Count; i++) listeners[i].LayersChanged();
        }
    }

    /// <summary>The weights of every layer in a block of cells: [y, x, layer].</summary>
    public float[,,] GetAlphamaps(int xBase, int yBase, int width, int height)
    {
        if (width < 0 || height < 0)
        {
            Log.Error($"Terrain data '{Name}': a block of {width} x {height} weight cells cannot be read.");
            return new float[0, 0, layers.Length];
        }
        int n = layers.Length, r = alphamapResolution;
        var block = new float[height, width, n];
        for (int j = 0; j < height; j++)
        {
            int row = Math.Clamp(yBase + j, 0, r - 1) * r;
            for (int i = 0; i < width; i++)
            {
                int cell = (row + Math.Clamp(xBase + i, 0, r - 1)) * n;
                for (int l = 0; l < n; l++) block[j, i, l] = weights[cell + l];
            }
        }
        return block;
    }

    /// <summary>
    /// Writes the weights of a block of cells [y, x, layer]; its third size must be the layer count.
    /// Weights are kept between 0 and 1 and are not renormalised; cells outside the grid are left out.
    /// </summary>
    public void SetAlphamaps(int xBase, int yBase, float[,,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        int n = layers.Length, r = alphamapResolution;
        if (block.GetLength(2) != n)
        {
            Log.Error($"Terrain data '{Name}': weights for {block.GetLength(2)} layers given to a terrain of {n} layers; weights not changed.");
            return;
        }
        if (!Clip(r, r, xBase, yBase, block.GetLength(1), block.GetLength(0), out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int cell = (y * r + x) * n;
                for (int l = 0; l < n; l++)
                {
                    float w = block[y - yBase, x - xBase, l];
                    weights[cell + l] = float.IsNaN(w) ? 0f : Math.Clamp(w, 0f, 1f);
                }
            }
        }
        for (int i = 0; i < listeners.Count; i++) listeners[i].AlphamapsChanged(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The weight of one layer in one cell (0 outside the grid or for a missing layer).</summary>
    public float GetAlphamapWeight(int x, int y, int layer)
    {
        int r = alphamapResolution;
        if ((uint)x >= (uint)r || (uint)y >= (uint)r || (uint)layer >= (uint)layers.Length) return 0f;
        return weights[(y * r + x) * layers.Length + layer];
    }

    /// <summary>
    /// The layer weighing most in a weight cell: the first of equal greatest weights, layer 0 when all are
    /// 0; -1 for a cell outside the grid or a terrain without layers.
    /// </summary>
    public int GetDominantLayer(int x, int y)
    {
        int n = layers.Length, r = alphamapResolution;
        if (n == 0 || (uint)x >= (uint)r || (uint)y >= (uint)r) return -1;
        int cell = (y * r + x) * n, best = 0;
        for (int l = 1; l < n; l++)
        {
            if (weights[cell + l] > weights[cell + best]) best = l;
        }
        return best;
    }

    internal ReadOnlySpan<float> Weights => weights;

    private void ResetSplat()
    {
        int n = layers.Length;
        weights = new float[alphamapResolution * alphamapResolution * n];
        if (n > 0)
        {
            for (int c = 0; c < weights.Length; c += n) weights[c] = 1f;
        }
    }

    private static float[] Relayer(float[] old, int oldLayers, int newLayers, int cells)
    {
        var next = new float[cells * newLayers];
        if (oldLayers == 0)
        {
            for (int c = 0; c < next.Length; c += newLayers) next[c] = 1f;
            return next;
        }
        int keep = Math.Min(oldLayers, newLayers);
        for (int c = 0; c < cells; c++)
        {
            for (int l = 0; l < keep; l++) next[c * newLayers + l] = old[c * oldLayers + l];
        }
        return next;
    }
}
