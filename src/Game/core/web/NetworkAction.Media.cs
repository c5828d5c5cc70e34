using System.Collections;
using System.Net.Http;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkAction
{
    /// <summary>Every image fetched in this run, in fetch order; a lookup takes the first of an address.</summary>
    public static readonly List<ImageBuffer> imageBuffer = [];

    /// <summary>Every clip fetched in this run, in fetch order; a lookup takes the first of an address.</summary>
    public static readonly List<AudioBuffer> audioBuffer = [];

    /// <summary>
    /// Fetches an image (the address used as it is) into a sprite over the whole texture. With
    /// <paramref name="useBuffer"/> a cached address answers at once with no request and nothing is
    /// fetched. A fetched image is cached whatever <paramref name="useBuffer"/> says. A failed fetch
    /// calls nothing and caches nothing. Null when the address is empty or the cache answered.
    /// </summary>
    public static Coroutine? GetImage(Behaviour owner, string uri, Action<NetworkRequest?, Sprite>? result, bool useBuffer = true)
    {
        if (string.IsNullOrEmpty(uri)) return null;
        if (useBuffer && FindImage(uri) is { } cached)
        {
            Invoke(() => result?.Invoke(null, cached.image));
            return null;
        }
        return owner.StartCoroutine(GetImageCoroutine(uri, result));
    }

    public static IEnumerator GetImageCoroutine(string uri, Action<NetworkRequest?, Sprite>? result)
    {
        if (string.IsNullOrEmpty(uri)) yield break;
        yield return SingleCoroutine(HttpMethod.Get, uri, null, request =>
        {
            if (AnyError(request))
            {
                Log.Warning("Could not fetch the image " + uri + ": " + request.error);
                return;
            }
            Texture2D? texture = Texture2D.Decode(request.data, uri);
            if (texture is null) return;
            Sprite sprite = Sprite.Create(texture);
            Invoke(() => result?.Invoke(request, sprite));
            imageBuffer.Add(new ImageBuffer(sprite, uri, request));
        });
    }

    /// <summary>
    /// Fetches an audio file of the given format into a clip; the cache works as for images. A failed
    /// fetch (or one that does not decode) calls back with the request and no clip and is not cached.
    /// </summary>
    public static Coroutine? GetAudio(Behaviour owner, string uri, Action<NetworkRequest?, AudioClip?>? result, bool useBuffer = true, AudioType audioType = AudioType.Unknown)
    {
        if (string.IsNullOrEmpty(uri)) return null;
        if (useBuffer && FindAudio(uri) is { } cached)
        {
            Invoke(() => result?.Invoke(null, cached.audio));
            return null;
        }
        return owner.StartCoroutine(GetAudioCoroutine(uri, result, audioType));
    }

    public static IEnumerator GetAudioCoroutine(string uri, Action<NetworkRequest?, AudioClip?>? result, AudioType audioType = AudioType.Unknown)
    {
        if (string.IsNullOrEmpty(uri)) yield break;
        yield return SingleCoroutine(HttpMethod.Get, uri, null, request =>
        {
            AudioClip? clip = null;
            if (AnyError(request)) Log.Warning("Could not fetch the audio " + uri + ": " + request.error);
            else clip = AudioClip.Decode(request.data, audioType, uri);
            Invoke(() => result?.Invoke(request, clip));
            if (clip is not null) audioBuffer.Add(new AudioBuffer(clip, uri, request));
        });
    }

    private static ImageBuffer? FindImage(string uri)
    {
        foreach (ImageBuffer entry in imageBuffer)
        {
            if (entry.url == uri) return entry;
        }
        return null;
    }

    private static AudioBuffer? FindAudio(string uri)
    {
        foreach (AudioBuffer entry in audioBuffer)
        {
            if (entry.url == uri) return entry;
        }
        return null;
    }

    /// <summary>A caller's callback that throws is logged; the fetch still caches what it got.</summary>
    private static void Invoke(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
