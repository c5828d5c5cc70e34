namespace Corvanth.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Base of images the GPU draws: plain textures and render targets.</summary>
public abstract class Texture : EngineObject, IDisposable
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped on every pixel change; the backend re-uploads when it differs from what it holds.</summary>
    internal int Version { get; set; } = 1;

    /// <summary>The backend's GPU copy, if any.</summary>
    internal IDisposable? GpuHandle { get; set; }

    public void Dispose()
    {
        GpuHandle?.Dispose();
        GpuHandle = null;
        IsDestroyed = true;
        GC.SuppressFinalize(this);
    }
}
