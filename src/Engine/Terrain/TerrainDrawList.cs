namespace Corvanth.Engine;

/// <summary>
/// What one terrain draws for one camera this frame: chunk meshes with the way each is shaded, and
/// detail patch meshes by layer. Reused frame after frame; it grows but never shrinks.
/// </summary>
internal sealed class TerrainDrawList
{
    public struct ChunkDraw
    {
        public Mesh Mesh;
        public int Level;
        public int Chunk;

        /// <summary>Metres from the camera to the chunk's box; draws are sorted nearest first.</summary>
        public float Distance;

        /// <summary>How far this chunk's skirts hang: the gap its edges can have with its neighbours' at their levels.</summary>
        public float Skirt;

        /// <summary>False when the whole chunk lies beyond the base-map distance: the blended base map alone is drawn.</summary>
        public bool Splat;
    }

    public struct DetailDraw
    {
        public Mesh Mesh;
        public int Layer;
    }

    private ChunkDraw[] chunks = new ChunkDraw[64];
    private DetailDraw[] details = new DetailDraw[64];

    public int ChunkCount { get; private set; }
    public int DetailCount { get; private set; }

    /// <summary>Chunks the camera could not see this frame.</summary>
    public int CulledChunks { get; set; }

    /// <summary>Detail patches built during this frame.</summary>
    public int PatchesBuilt { get; set; }

    public ReadOnlySpan<ChunkDraw> Chunks => chunks.AsSpan(0, ChunkCount);
    public ReadOnlySpan<DetailDraw> Details => details.AsSpan(0, DetailCount);

    public void Clear()
    {
        Array.Clear(chunks, 0, ChunkCount);
        Array.Clear(details, 0, DetailCount);
        ChunkCount = DetailCount = 0;
        CulledChunks = PatchesBuilt = 0;
    }

    public void AddChunk(Mesh mesh, int chunk, int level, float distance, bool splat)
    {
        if (ChunkCount == chunks.Length) Array.Resize(ref chunks, chunks.Length * 2);
        chunks[ChunkCount++] = new ChunkDraw { Mesh = mesh, Chunk = chunk, Level = level, Distance = distance, Splat = splat };
    }

    public ref ChunkDraw ChunkAt(int index) => ref chunks[index];

    /// <summary>Nearest first, so near ground hides what lies behind it before that is shaded (insertion sort: few, mostly ordered).</summary>
    public void SortChunks()
    {
        for (int i = 1; i < ChunkCount; i++)
        {
            ChunkDraw d = chunks[i];
            int j = i - 1;
            while (j >= 0 && chunks[j].Distance > d.Distance)
            {
                chunks[j + 1] = chunks[j];
                j--;
            }
            chunks[j + 1] = d;
        }
    }

    public void AddDetail(Mesh mesh, int layer)
    {
        if (DetailCount == details.Length) Array.Resize(ref details, details.Length * 2);
        details[DetailCount++] = new DetailDraw { Mesh = mesh, Layer = layer };
    }
}
