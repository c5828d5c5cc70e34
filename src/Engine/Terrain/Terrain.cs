using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// A heightmap terrain: draws its <see cref="TerrainData"/> with its corner at the object's position
/// (rotation and scale are not applied; terrain lies level). The ground is cut into chunks whose level
/// of detail follows <see cref="HeightmapPixelError"/>, textured by blending the data's layers by their
/// weights up to <see cref="BasemapDistance"/> and by the blended base map beyond it, lit by the sun and
/// fogged like every surface. Grass and mesh details grow within <see cref="DetailObjectDistance"/>.
/// Edits of the data reach the drawing at the next <see cref="Flush"/> (done before every frame is
/// drawn), which rebuilds only the chunks and patches they touched. Nothing is built for drawing until
/// the terrain is first drawn, so a terrain on a server without a window costs only its data.
/// For collisions add a <see cref="HeightfieldCollider"/> and give it the same data.
/// </summary>
public sealed class Terrain : Behaviour, ITerrainDataListener
{
    private static readonly List<Terrain> Live = [];

    /// <summary>The share of <see cref="HeightmapPixelError"/> a chunk crossing the sea level may stray by.</summary>
    internal const float ShoreErrorShare = 0.15f;

    private TerrainData? terrainData;
    private float heightmapPixelError = 5f;
    private float basemapDistance = 1000f;
    private float detailObjectDistance = 80f;
    private float detailObjectDensity = 1f;
    private TerrainChunks? chunks;
    private TerrainMaps? maps;
    private TerrainDetails? details;
    private bool detailsWarm;

    /// <summary>The enabled terrains on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => Live;

    /// <summary>The first active terrain, or null.</summary>
    public static Terrain? ActiveTerrain => Live.Count > 0 ? Live[0] : null;

    public TerrainData? TerrainData
    {
        get => terrainData;
        set
        {
            if (ReferenceEquals(terrainData, value)) return;
            terrainData?.RemoveListener(this);
            terrainData = value;
            terrainData?.AddListener(this);
            DropDrawing();
        }
    }

    /// <summary>
    /// How many pixels the simplified ground may stray from the true ground on screen, 1 (finest) to 200
    /// (coarsest); a chunk is drawn at the coarsest level that keeps within it.
    /// </summary>
    public float HeightmapPixelError
    {
        get => heightmapPixelError;
        set => heightmapPixelError = float.IsNaN(value) ? 5f : Math.Clamp(value, 1f, 200f);
    }

    /// <summary>Beyond this distance (metres) the ground shows the blended base map instead of its layers; 0 always shows the base map.</summary>
    public float BasemapDistance
    {
        get => basemapDistance;
        set => basemapDistance = float.IsNaN(value) ? 0f : Math.Max(value, 0f);
    }

    /// <summary>Details are drawn up to this many metres from the camera (they shrink away toward it); 0 draws none.</summary>
    public float DetailObjectDistance
    {
        get => detailObjectDistance;
        set => detailObjectDistance = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1000f);
    }

    /// <summary>The share of detail instances drawn for prototypes that scale with it, 0 to 1.</summary>
    public float DetailObjectDensity
    {
        get => detailObjectDensity;
        set => detailObjectDensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What is drawn: the ground itself, trees, details.</summary>
    public TerrainRenderFlags RenderFlags { get; set; } = TerrainRenderFlags.All;

    /// <summary>Whether the ground casts shadows where shadows are drawn.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>A hint that chunks may be drawn instanced.</summary>
    public bool DrawInstanced { get; set; }

    /// <summary>The ground's material; its colour tints the blended layers.</summary>
    public Material? MaterialTemplate { get; set; }

    /// <summary>The terrain's corner in the world.</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>
    /// The world height of the ground (as drawn and collided) under a world point; points off the
    /// terrain take the nearest edge. Without data, the terrain's own height.
    /// </summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        Vector3 corner = Transform.Position;
        if (terrainData is null) return corner.Y;
        return corner.Y + terrainData.SurfaceHeight(worldPosition.X - corner.X, worldPosition.Z - corner.Z);
    }

    /// <summary>Applies edits to what is built for drawing now rather than before the next frame; returns the chunks refreshed.</summary>
    public int Flush() => chunks?.Flush() ?? 0;

    internal TerrainChunks? Chunks => chunks;
    internal TerrainMaps? Maps => maps;
    internal TerrainDetails? Details => details;

    /// <summary>The backend's GPU copies of this terrain's maps.</summary>
    internal IDisposable? GpuState { get; set; }

    /// <summary>
    /// Chooses what this terrain draws for a camera: visible chunks at their level, and the detail patches
    /// within reach (building those missing). Allocates nothing once the view has been built.
    /// </summary>
    internal void Prepare(in TerrainView view, TerrainDrawList list)
    {
        list.Clear();
        TerrainData? data = terrainData;
        if (data is null) return;
        chunks ??= new TerrainChunks(data);
        chunks.Flush();
        if (maps is null) maps = new TerrainMaps(data);
        else maps.CheckLayers();
        Vector3 origin = Transform.Position;
        if ((RenderFlags & TerrainRenderFlags.Heightmap) != 0)
        {
            Vector3 eye = view.Eye - origin;
            TerrainChunk[] all = chunks.Chunks;
            for (int i = 0; i < all.Length; i++)
            {
                TerrainChunk c = all[i];
                c.FrameLevel = -1;
                Bounds world = c.LocalBounds;
                world.Center += origin;
                if (!Camera.InFrustum(world, view.ViewProjection))
                {
                    list.CulledChunks++;
                    continue;
                }
                float distance = Distance(c.LocalBounds, eye);
                // Where the ground dips under the open water, a small height error moves the waterline a long
                // way over flat ground: those chunks keep finer detail, so the shore stays curved rather than cut
                // into long straight edges.
                bool shore = world.Min.Y < RenderSettings.SeaLevel && world.Max.Y > RenderSettings.SeaLevel;
                float pixelError = shore ? heightmapPixelError * ShoreErrorShare : heightmapPixelError;
                int level = TerrainChunks.SelectLevel(c, view.Orthographic ? 1f : distance, view.PixelsPerMetre, pixelError);
                c.FrameLevel = level;
                list.AddChunk(null!, i, level, distance, distance < basemapDistance);
            }
            // Once every level is known, each chunk lays the edges it shares with a coarser neighbour on
            // that neighbour's coarser line, so no crack opens between them (steep ground would show a skirt).
            for (int i = 0; i < list.ChunkCount; i++)
            {
                ref TerrainDrawList.ChunkDraw d = ref list.ChunkAt(i);
                d.Mesh = chunks.GetMesh(all[d.Chunk], d.Level, chunks.EdgeLevels(d.Chunk));
                d.Skirt = chunks.SkirtFor(d.Chunk);
            }
            list.SortChunks();
        }
        if ((RenderFlags & TerrainRenderFlags.Details) != 0 && data.DetailPrototypeCount > 0 && data.DetailResolution > 0 && detailObjectDistance > 0f)
        {
            details ??= new TerrainDetails(data);
            // The first view of a terrain grows everything in reach at once; later ones spread the work over frames.
            details.Prepare(view, origin, detailObjectDistance, detailObjectDensity, !detailsWarm, list);
            detailsWarm = true;
        }
    }

    private static float Distance(Bounds b, Vector3 p)
    {
        Vector3 d = Vector3.Max(Vector3.Max(b.Min - p, p - b.Max), Vector3.Zero);
        return d.Length();
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    internal override void OnDetached()
    {
        Live.Remove(this);
        terrainData?.RemoveListener(this);
        DropDrawing();
    }

    /// <summary>Forgets everything built for drawing; it is built again when next drawn.</summary>
    private void DropDrawing()
    {
        chunks?.Dispose();
        chunks = null;
        maps = null;
        details?.Dispose();
        details = null;
        detailsWarm = false;
        GpuState?.Dispose();
        GpuState = null;
    }

    void ITerrainDataListener.HeightsChanged(int x, int y, int width, int height)
    {
        chunks?.MarkDirty(x, y, width, height);
        maps?.HeightsChanged(x, y, width, height);
        details?.MarkHeights(x, y, width, height);
    }

    void ITerrainDataListener.AlphamapsChanged(int x, int y, int width, int height) => maps?.AlphamapsChanged(x, y, width, height);

    void ITerrainDataListener.DetailsChanged(int x, int y, int width, int height, int layer) => details?.MarkCells(x, y, width, height);

    void ITerrainDataListener.LayersChanged() => maps?.LayersChanged();

    void ITerrainDataListener.DetailPrototypesChanged()
    {
        details?.Dispose();
        details = null;
        detailsWarm = false;
    }

    void ITerrainDataListener.Reshaped() => DropDrawing();

    internal static void ResetAll() => Live.Clear();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var t = (Terrain)source;
        TerrainData = t.terrainData;
        heightmapPixelError = t.heightmapPixelError;
        basemapDistance = t.basemapDistance;
        detailObjectDistance = t.detailObjectDistance;
        detailObjectDensity = t.detailObjectDensity;
        RenderFlags = t.RenderFlags;
        CastShadows = t.CastShadows;
        DrawInstanced = t.DrawInstanced;
        MaterialTemplate = t.MaterialTemplate;
    }
}
