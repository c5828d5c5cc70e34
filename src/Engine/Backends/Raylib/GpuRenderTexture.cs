/*
 * Caches one native render target on the texture's GpuHandle and hands it out while the version
 * matches. On a mismatch Get disposes the old target, loads one at the current size and registers
 * the texture with GpuResources.
 */
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The GPU target behind a <see cref="RenderTexture"/>; recreated when its size changes.</summary>
internal sealed class GpuRenderTexture : IDisposable
{
    public RL.RenderTexture2D Native;
    public int Version;

    public static RL.RenderTexture2D Get(RenderTexture texture)
    {
        if (texture.GpuHandle is GpuRenderTexture gpu && gpu.Version == texture.Version) return gpu.Native;
        texture.GpuHandle?.Dispose();
        RL.RenderTexture2D native = RL.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        RL.Raylib.SetTextureFilter(native.Texture, RL.TextureFilter.Bilinear);
        texture.GpuHandle = new GpuRenderTexture { Native = native, Version = texture.Version };
        GpuResources.Track(texture);
        return native;
    }

    public void Dispose()
    {
        // Clearing Native afterwards makes a second Dispose do nothing.
        if (Native.Id != 0) RL.Raylib.UnloadRenderTexture(Native);
        Native = default;
    }
}
