using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkAction
{
    /// <summary>Where an upload page of the web scripts keeps the files it stores, under the root.</summary>
    public const string UploadedFolder = "uploaded_images/";

    /// <summary>A texture wider or taller than this is halved before it is uploaded.</summary>
    public const int MaxUploadSide = 1000;

    public const int JpegQuality = 75;

    /// <summary>
    /// Uploads a texture as a JPEG to a page of the web scripts. The callback receives the request
    /// and the file's public address, or "" when the upload did not succeed.
    /// </summary>
    public static Coroutine UploadImage(Behaviour owner, Texture imageTexture, string page, string fileName, Action<NetworkRequest, string>? result) =>
        owner.StartCoroutine(UploadImageCoroutine(imageTexture, page, fileName, result));

    /// <summary>Uploads a clip as a 16-bit PCM WAV file; the callback as for <see cref="UploadImage"/>.</summary>
    public static Coroutine UploadAudio(Behaviour owner, AudioClip audioClip, string page, string fileName, Action<NetworkRequest, string>? result) =>
        owner.StartCoroutine(UploadImageCoroutine(audioClip, page, fileName, result));

    public static IEnumerator UploadImageCoroutine(Texture imageTexture, string page, string fileName, Action<NetworkRequest, string>? result) =>
        Upload(GetTextureCopy(imageTexture).EncodeToJPG(JpegQuality), "jpg", "image/", page, fileName, result);

    public static IEnumerator UploadImageCoroutine(AudioClip audioClip, string page, string fileName, Action<NetworkRequest, string>? result) =>
        Upload(ClipToWav(audioClip), "wav", "audio/", page, fileName, result);

    /// <summary>
    /// The stored name is the file name followed by three random seven-digit numbers joined by "-";
    /// the public address is formed here from the root, never taken from the reply.
    /// </summary>
    private static IEnumerator Upload(byte[] body, string extension, string mediaType, string page, string fileName, Action<NetworkRequest, string>? result)
    {
        string stored = (fileName ?? "") + string.Join("-",
            GameRandom.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture),
            GameRandom.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture),
            GameRandom.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture));
        string file = stored + "." + extension;
        var part = new ByteArrayContent(body);
        part.Headers.ContentType = new MediaTypeHeaderValue(mediaType + extension);
        var form = new MultipartFormDataContent { { part, "image", file } };
        string address = NetworkData.rootURL + page;
        string publicAddress = NetworkData.rootURL + UploadedFolder + file;
        yield return SingleCoroutine(HttpMethod.Post, address, form, request =>
        {
            bool uploaded = NoError(request);
            if (!uploaded) Log.Error("Upload of " + file + " failed: " + request.error);
            result?.Invoke(request, uploaded ? publicAddress : "");
        });
    }

    /// <summary>
    /// A readable copy of a texture, both sides halved (to the nearest integer, ties to even) when
    /// either is over <see cref="MaxUploadSide"/>. Pixels held in memory are scaled here; a render
    /// target is read back from the GPU first (a host without one gives a blank copy).
    /// </summary>
    public static Texture2D GetTextureCopy(Texture source)
    {
        int width = source.Width, height = source.Height;
        if (width > MaxUploadSide || height > MaxUploadSide)
        {
            width = (int)Math.Round(width / 2.0, MidpointRounding.ToEven);
            height = (int)Math.Round(height / 2.0, MidpointRounding.ToEven);
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);

        Texture2D? pixels = source switch
        {
            Texture2D texture => texture,
            RenderTexture target => target.ReadPixels(),
            _ => null,
        };
        var copy = new Texture2D(width, height) { Name = source.Name };
        if (pixels is null)
        {
            Log.Warning("No pixels to copy from " + source.Name + "; the copy is blank.");
            copy.Apply();
            return copy;
        }
        Color32[] target32 = copy.Pixels;
        if (pixels.Width == width && pixels.Height == height)
        {
            Array.Copy(pixels.Pixels, target32, target32.Length);
        }
        else
        {
            for (int y = 0; y < height; y++)
            {
                float v = (y + 0.5f) / height;
                for (int x = 0; x < width; x++) target32[y * width + x] = pixels.GetPixelBilinear((x + 0.5f) / width, v);
            }
        }
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// The clip as a WAV file: the 44-byte RIFF header of 16-bit PCM, then every sample of the clip,
    /// channels interleaved, times 32767 truncated toward zero.
    /// </summary>
    public static byte[] ClipToWav(AudioClip clip)
    {
        int channels = clip.Channels;
        var samples = new float[clip.AvailableFrames * channels];
        clip.GetData(samples, 0);
        int dataSize = samples.Length * 2;
        var wav = new byte[44 + dataSize];
        Span<byte> header = wav;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], dataSize + 36);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.Frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            // Truncated toward zero; a sample past full scale is held at the limit.
            int value = Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(header[(44 + i * 2)..], (short)value);
        }
        return wav;
    }
}
