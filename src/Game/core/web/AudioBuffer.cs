using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One fetched clip of the per-address cache.</summary>
public class AudioBuffer
{
    public AudioClip audio;
    public string url;

    /// <summary>The request that fetched it, already released; kept for the record, never handed out.</summary>
    public NetworkRequest? webRequest;

    public AudioBuffer(AudioClip audio, string url, NetworkRequest? webRequest)
    {
        this.audio = audio;
        this.url = url;
        this.webRequest = webRequest;
    }
}
