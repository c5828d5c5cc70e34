/*
 * Turns a texture's pixels into a native texture cached on its GpuHandle. Get tries the cheapest
 * way first: return the cached copy, overwrite it in place if only the content changed, or load a
 * new one and set its filter and wrap. The context number stored with each copy tells whether it
 * still belongs to the open window.
 */
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The GPU copy of a <see cref="Texture2D"/>; refreshed when the texture's version changes.</summary>
internal sealed class GpuTexture : IDisposable
{
    public RL.Texture2D Native;
    public int Version;
    public int Width;
    public int Height;
    public int Context;

    public static unsafe RL.Texture2D Get(Texture2D texture)
    {
        // The handle is dropped without Dispose, since its id means nothing in the current context
        // and could name another texture there.
        if (texture.GpuHandle is GpuTexture { Context: var made } && made != GpuContext.Current) texture.GpuHandle = null; // died with its window
        if (texture.GpuHandle is GpuTexture gpu && gpu.Version == texture.Version) return gpu.Native;
        Color32[] pixels = texture.Pixels;
        // Overwriting in place keeps the same native id, and works only while width and height are
        // unchanged.
        if (texture.GpuHandle is GpuTexture existing && existing.Width == texture.Width && existing.Height == texture.Height)
        {
            fixed (Color32* data = pixels) DrawCalls.UpdateTexture(existing.Native, data);
            // The smaller levels still hold the old picture after an update, so they are rebuilt.
            if (existing.Native.Mipmaps > 1) RL.Raylib.GenTextureMipmaps(ref existing.Native);
            existing.Version = texture.Version;
            return existing.Native;
        }
        texture.GpuHandle?.Dispose();
        RL.Texture2D native;
        fixed (Color32* data = pixels)
        {
            var image = new RL.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            native = RL.Raylib.LoadTextureFromImage(image);
        }
        // Trilinear textures (walls and roofs tiled over metres) get smaller copies, so fine ribs and
        // boards far off blend into their colour instead of beating into stripes.
        if (texture.FilterMode == FilterMode.Trilinear) RL.Raylib.GenTextureMipmaps(ref native);
        // Trilinear needs smaller levels to blend between; if none were generated, it falls
        // through to bilinear.
        RL.Raylib.SetTextureFilter(native, texture.FilterMode switch
        {
            FilterMode.Point => RL.TextureFilter.Point,
            FilterMode.Trilinear when native.Mipmaps > 1 => RL.TextureFilter.Trilinear,
            _ => RL.TextureFilter.Bilinear,
        });
        RL.Raylib.SetTextureWrap(native, texture.WrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
        texture.GpuHandle = new GpuTexture { Native = native, Version = texture.Version, Width = texture.Width, Height = texture.Height, Context = GpuContext.Current };
        return native;
    }

    public void Dispose()
    {
        // Unloads only in the context that made the copy; after a window change the id is merely
        // forgotten.
        if (Native.Id != 0 && Context == GpuContext.Current) RL.Raylib.UnloadTexture(Native);
        Native = default;
    }
}
