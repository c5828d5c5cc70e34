/*
 * Mirrors a terrain's pixel arrays in four GPU textures. Get is the entry point: it reuses the
 * state stored on the terrain if that still fits, and Update then uploads the dirty regions, or
 * else it disposes the old state and builds a new one. Whoever changes pixels has to mark them
 * dirty, because the arrays are not compared. Each dirty region is cleared once its pixels are
 * uploaded.
 */
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// The GPU copies of one terrain's control, normal and base maps. Edits upload only the area they
/// changed; a new window or new maps (after the data was resized) make them again.
/// </summary>
internal sealed unsafe class TerrainGpu : IDisposable
{
    /// <summary>
    /// Shared by all terrains and only ever grown. It holds one upload at a time, so uploads must
    /// not overlap.
    /// </summary>
    private static Color32[] scratch = new Color32[4096];

    private readonly TerrainMaps maps;
    /// <summary>
    /// The context the textures were made in; their ids mean nothing in another.
    /// </summary>
    private readonly int context;
    /// <summary>
    /// The array Base was made from. A different array in the maps tells Update that the texture
    /// must be made again.
    /// </summary>
    private Color32[] baseSource;

    public RL.Texture2D Control0;
    public RL.Texture2D Control1;
    public RL.Texture2D Normals;
    public RL.Texture2D Base;

    private TerrainGpu(TerrainMaps maps)
    {
        this.maps = maps;
        context = GpuContext.Current;
        Control0 = Create(maps.Control0, maps.ControlSize);
        Control1 = Create(maps.Control1, maps.ControlSize);
        Normals = Create(maps.Normals, maps.NormalSize);
        baseSource = maps.BaseMap;
        Base = Create(maps.BaseMap, maps.BaseSize);
        // The constructor has just uploaded the full maps, so edits marked earlier are already
        // included.
        maps.ControlDirty.Clear();
        maps.NormalDirty.Clear();
        maps.BaseDirty.Clear();
    }

    /// <summary>The terrain's GPU maps, brought up to date with its pixels.</summary>
    public static TerrainGpu Get(Terrain terrain, TerrainMaps maps)
    {
        // Reuse needs the same context and the very same maps object; equal contents in a new
        // object are not enough.
        if (terrain.GpuState is TerrainGpu gpu && gpu.context == GpuContext.Current && ReferenceEquals(gpu.maps, maps))
        {
            gpu.Update();
            return gpu;
        }
        terrain.GpuState?.Dispose();
        gpu = new TerrainGpu(maps);
        terrain.GpuState = gpu;
        return gpu;
    }

    private void Update()
    {
        if (maps.ControlDirty.Any)
        {
            // Both control maps share one dirty region, so it is cleared only after the second
            // upload.
            Upload(Control0, maps.Control0, maps.ControlSize, maps.ControlDirty);
            Upload(Control1, maps.Control1, maps.ControlSize, maps.ControlDirty);
            maps.ControlDirty.Clear();
        }
        if (maps.NormalDirty.Any)
        {
            Upload(Normals, maps.Normals, maps.NormalSize, maps.NormalDirty);
            maps.NormalDirty.Clear();
        }
        if (!ReferenceEquals(baseSource, maps.BaseMap))
        {
            // The base map was resized.
            RL.Raylib.UnloadTexture(Base);
            baseSource = maps.BaseMap;
            Base = Create(maps.BaseMap, maps.BaseSize);
            maps.BaseDirty.Clear();
        }
        else if (maps.BaseDirty.Any)
        {
            Upload(Base, maps.BaseMap, maps.BaseSize, maps.BaseDirty);
            maps.BaseDirty.Clear();
        }
    }

    private static RL.Texture2D Create(Color32[] pixels, int size)
    {
        RL.Texture2D native;
        // The array is pinned only while raylib copies it to the GPU. It must hold size * size
        // pixels.
        fixed (Color32* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            native = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(native, RL.TextureFilter.Bilinear);
        // Clamping stops bilinear filtering from blending in texels of the opposite edge at the
        // border.
        RL.Raylib.SetTextureWrap(native, RL.TextureWrap.Clamp);
        return native;
    }

    private static void Upload(RL.Texture2D texture, Color32[] pixels, int size, MapRegion region)
    {
        // X1 and Y1 are exclusive: X0 = 10 and X1 = 14 cover 4 columns.
        int w = region.X1 - region.X0, h = region.Y1 - region.Y0;
        // At least doubles when too small: from 4096, a need of 5000 gives 8192 and a need of
        // 10000 gives 10000.
        if (scratch.Length < w * h) scratch = new Color32[Math.Max(w * h, scratch.Length * 2)];
        // The upload expects rows packed without gaps, so each is copied out of the full-width
        // map. With size 512, X0 = 10 and Y0 = 3, the first row starts at 1546.
        for (int y = 0; y < h; y++) Array.Copy(pixels, (region.Y0 + y) * size + region.X0, scratch, y * w, w);
        fixed (Color32* data = scratch) DrawCalls.UpdateTexture(texture.Id, region.X0, region.Y0, w, h, RL.PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void Dispose()
    {
        // The old ids must not be unloaded here, as the new context may have given the same
        // numbers to other textures.
        if (context != GpuContext.Current) return; // died with its window
        RL.Raylib.UnloadTexture(Control0);
        RL.Raylib.UnloadTexture(Control1);
        RL.Raylib.UnloadTexture(Normals);
        RL.Raylib.UnloadTexture(Base);
        Control0 = Control1 = Normals = Base = default;
    }
}
