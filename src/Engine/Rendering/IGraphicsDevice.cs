namespace Corvanth.Engine;

/// <summary>What the engine asks of a GPU backend beyond drawing frames.</summary>
public interface IGraphicsDevice
{
    /// <summary>The pixels last drawn into a render texture.</summary>
    Texture2D? ReadPixels(RenderTexture texture);

    /// <summary>Writes the frame being drawn to a PNG file at the end of this frame.</summary>
    void CaptureScreenshot(string path);

    /// <summary>Draws one camera into its target texture now, whether or not the camera is enabled.</summary>
    void Render(Camera camera);
}

/// <summary>The active backend, or null on the headless host.</summary>
public static class GraphicsDevice
{
    public static IGraphicsDevice? Current { get; internal set; }
}
