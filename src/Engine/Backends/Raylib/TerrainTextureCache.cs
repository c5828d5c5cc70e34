using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// GPU copies with mipmaps of the textures terrains tile and grow (layers, grass), filtered
/// trilinearly so far ground does not shimmer. Copies not drawn for a while are let go.
/// </summary>
internal sealed unsafe class TerrainTextureCache : IDisposable
{
    private const int KeepFrames = 600;

    private sealed class Entry
    {
        public RL.Texture2D Native;
        public int Version;
        public int Context;
        public int LastFrame;
        public bool Repeat;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> stale = [];
    private int frame;

    /// <summary>The texture's GPU id; <paramref name="repeat"/> tiles it, else its own wrap mode holds.</summary>
    public uint Get(Texture2D? texture, bool repeat)
    {
        texture ??= Texture2D.White;
        bool wrap = repeat || texture.WrapMode == TextureWrapMode.Repeat;
        if (entries.TryGetValue(texture, out Entry? e) && e.Context == GpuContext.Current && e.Version == texture.Version)
        {
            e.LastFrame = frame;
            if (e.Repeat != wrap)
            {
                e.Repeat = wrap;
                RL.Raylib.SetTextureWrap(e.Native, wrap ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            }
            return e.Native.Id;
        }
        if (e is not null && e.Context == GpuContext.Current) RL.Raylib.UnloadTexture(e.Native);
        e ??= new Entry();
        // Cut-out textures (grass) get their clear pixels the colour of the rest, so smaller mip levels
        // do not darken toward the clear pixels' (usually black) colour.
        Color32[] pixels = repeat ? texture.Pixels : Bled(texture.Pixels);
        fixed (Color32* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            e.Native = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.GenTextureMipmaps(ref e.Native);
        RL.Raylib.SetTextureFilter(e.Native, RL.TextureFilter.Trilinear);
        RL.Raylib.SetTextureWrap(e.Native, wrap ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        e.Version = texture.Version;
        e.Context = GpuContext.Current;
        e.LastFrame = frame;
        e.Repeat = wrap;
        entries[texture] = e;
        return e.Native.Id;
    }

    private static Color32[] Bled(Color32[] source)
    {
        long r = 0, g = 0, b = 0, count = 0;
        foreach (Color32 c in source)
        {
            if (c.A < 128) continue;
            r += c.R;
            g += c.G;
            b += c.B;
            count++;
        }
        if (count == 0 || count == source.Length) return source;
        var fill = new Color32((byte)(r / count), (byte)(g / count), (byte)(b / count), 0);
        var copy = (Color32[])source.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            if (copy[i].A < 128) copy[i] = new Color32(fill.R, fill.G, fill.B, copy[i].A);
        }
        return copy;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (texture, e) in entries)
        {
            if (frame - e.LastFrame > KeepFrames) stale.Add(texture);
        }
        foreach (Texture2D t in stale)
        {
            Entry e = entries[t];
            if (e.Context == GpuContext.Current) RL.Raylib.UnloadTexture(e.Native);
            entries.Remove(t);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            if (e.Context == GpuContext.Current) RL.Raylib.UnloadTexture(e.Native);
        }
        entries.Clear();
    }
}
