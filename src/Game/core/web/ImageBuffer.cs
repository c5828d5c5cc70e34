using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One fetched image of the per-address cache.</summary>
public class ImageBuffer
{
    public Sprite image;
    public string url;

    /// <summary>The request that fetched it, already released; kept for the record, never handed out.</summary>
    public NetworkRequest? webRequest;

    public ImageBuffer(Sprite image, string url, NetworkRequest? webRequest)
    {
        this.image = image;
        this.url = url;
        this.webRequest = webRequest;
    }
}
