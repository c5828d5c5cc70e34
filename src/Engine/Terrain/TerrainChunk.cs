namespace Corvanth.Engine;

/// <summary>
/// One square piece of a terrain's grid drawn as one mesh per level of detail. Level L keeps every
/// 2^L-th sample (and always the last one), so its mesh stays within the GPU's 16-bit indices.
/// </summary>
internal sealed class TerrainChunk
{
    public readonly int X0;
    public readonly int Z0;
    public readonly int CellsX;
    public readonly int CellsZ;
    public readonly int Levels;

    /// <summary>Edges shared with another chunk get a skirt: 1 west, 2 east, 4 south, 8 north.</summary>
    public readonly int SkirtEdges;

    /// <summary>Per level, the most any sample of the chunk lies off the simplified surface, in metres.</summary>
    public readonly float[] Error;

    /// <summary>The built meshes by level (null until a level is first drawn).</summary>
    public readonly Mesh?[] Meshes;

    /// <summary>Meshes whose edges are laid on a coarser neighbour's line, by level and edge levels (see <see cref="TerrainChunks.EdgeLevels"/>).</summary>
    public readonly Dictionary<int, Mesh> Stitched = [];

    /// <summary>Lowest and highest ground of the chunk, relative to the terrain's corner.</summary>
    public Bounds LocalBounds;

    public int LastLevel = -1;

    /// <summary>The level drawn for the camera being prepared, -1 when it does not see the chunk.</summary>
    public int FrameLevel = -1;
    public bool Dirty;

    public TerrainChunk(int x0, int z0, int cellsX, int cellsZ, int skirtEdges)
    {
        X0 = x0;
        Z0 = z0;
        CellsX = cellsX;
        CellsZ = cellsZ;
        SkirtEdges = skirtEdges;
        int cells = Math.Max(cellsX, cellsZ), levels = 1;
        while ((1 << (levels - 1)) < cells) levels++;
        Levels = levels;
        Error = new float[levels];
        Meshes = new Mesh?[levels];
    }

    public void DisposeStitched()
    {
        foreach (Mesh mesh in Stitched.Values) mesh.Dispose();
        Stitched.Clear();
    }

    /// <summary>Lattice points along one side at a level: 0, s, 2s, ... and always the last cell boundary.</summary>
    public static int LatticeCount(int cells, int level)
    {
        int step = 1 << level;
        return cells / step + 1 + (cells % step != 0 ? 1 : 0);
    }

    public static int Lattice(int k, int cells, int level) => Math.Min(k << level, cells);
}
