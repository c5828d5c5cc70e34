namespace Corvanth.Engine;

/// <summary>A GPU image a camera draws into. Its pixels exist only on the GPU; read them back with the backend.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
    }

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>The last frame's pixels read back from the GPU (null on a host without one).</summary>
    public Texture2D? ReadPixels() => GraphicsDevice.Current?.ReadPixels(this);
}
