using System.Net.Http.Headers;

namespace Corvanth.Engine;

/// <summary>
/// Streams a compressed clip (MP3 or OGG) over HTTP: the download and the decoding run in the
/// background while the clip already plays what has arrived. A routine can <c>yield return</c> the
/// request; it is done as soon as the clip can play (format and expected length known) or the
/// request failed. Cancelled by <see cref="Abort"/> or by destroying the clip.
/// </summary>
public sealed class AudioStreamRequest : CustomYieldInstruction
{
    private static readonly Lazy<HttpClient> DefaultClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        // A long track streams for minutes; only connecting and the wait for the reply are limited.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private readonly CancellationTokenSource cancel = new();
    private volatile AudioClip? clip;
    private volatile string? error;
    private volatile bool done;
    private volatile bool downloadComplete;
    private long received;
    private long declared = -1;

    private AudioStreamRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>The clip can play (or the request failed: see <see cref="Error"/>).</summary>
    public bool IsDone => done;

    /// <summary>Every byte arrived and was decoded (or the stream stopped early with an error).</summary>
    public bool IsDownloadComplete => downloadComplete;

    /// <summary>Why the request failed; null while it works or once it succeeded.</summary>
    public string? Error => error;

    /// <summary>The streaming clip, null until <see cref="IsDone"/> and after a failure.</summary>
    public AudioClip? Clip => clip;

    /// <summary>Bytes received so far over the length the server announced (0 when unknown).</summary>
    public float DownloadProgress
    {
        get
        {
            long total = Interlocked.Read(ref declared);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : downloadComplete ? 1f : 0f;
        }
    }

    public override bool KeepWaiting => !done;

    /// <summary>Starts streaming <paramref name="url"/>; <paramref name="type"/> Unknown takes the format from the reply.</summary>
    /// <param name="client">The game's own client (its certificate rules, headers); a shared one when null.</param>
    public static AudioStreamRequest Get(string url, AudioType type = AudioType.Unknown, HttpClient? client = null)
    {
        var request = new AudioStreamRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http(s) address: '{url}'");
            return request;
        }
        HttpClient http = client ?? DefaultClient.Value;
        _ = Task.Factory.StartNew(() => request.RunAsync(http, uri, type), request.cancel.Token,
            TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        return request;
    }

    /// <summary>Stops the download; a clip already playing keeps what arrived.</summary>
    public void Abort() => cancel.Cancel();

    private void Fail(string message)
    {
        if (error is null) Log.Warning($"Audio stream '{Url}' failed: {message}");
        error ??= message;
        downloadComplete = true;
        done = true;
    }

    private async Task RunAsync(HttpClient http, Uri uri, AudioType type)
    {
        CancellationToken token = cancel.Token;
        ProgressiveDownloadStream? bytes = null;
        try
        {
            using HttpResponseMessage response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length is > 0) Interlocked.Exchange(ref declared, length.Value);
            if (type == AudioType.Unknown) type = FromContentType(response.Content.Headers.ContentType);
            bytes = new ProgressiveDownloadStream(length);
            using var registration = token.Register(bytes.Cancel);
            Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            Task<int> oggLength = type == AudioType.OggVorbis ? OggTailFrames(http, uri, token) : Task.FromResult(0);
            Task decoding = Task.Factory.StartNew(() => Decode(bytes, type, length, oggLength, token), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            var chunk = new byte[16 * 1024];
            try
            {
                int n;
                while ((n = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    bytes.Append(chunk.AsSpan(0, n));
                    Interlocked.Add(ref received, n);
                }
            }
            finally
            {
                bytes.End();
            }
            await decoding.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            bytes?.Cancel();
            if (!done) Fail("aborted");
            clip?.CompleteStream();
        }
        catch (Exception e)
        {
            bytes?.End();
            Fail(e.Message);
            clip?.CompleteStream();
        }
        finally
        {
            downloadComplete = true;
        }
    }

    private static AudioType FromContentType(MediaTypeHeaderValue? contentType) => contentType?.MediaType?.ToLowerInvariant() switch
    {
        "audio/ogg" or "application/ogg" or "audio/vorbis" => AudioType.OggVorbis,
        "audio/wav" or "audio/x-wav" or "audio/wave" => AudioType.Wav,
        "audio/mpeg" or "audio/mp3" => AudioType.Mpeg,
        _ => AudioType.Unknown,
    };

    /// <summary>Decoder thread: opens the format from the first bytes, publishes the clip, then fills it to the end.</summary>
    /// <summary>
    /// An OGG's exact length is the granule position of its last page: one small request for the
    /// end of the file gets it while the rest still streams. 0 when the server does not serve ranges.
    /// </summary>
    private static async Task<int> OggTailFrames(HttpClient http, Uri uri, CancellationToken token)
    {
        try
        {
            using var tail = new HttpRequestMessage(HttpMethod.Get, uri);
            tail.Headers.Range = new RangeHeaderValue(null, 65536);
            using HttpResponseMessage reply = await http.SendAsync(tail, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            if (reply.StatusCode != System.Net.HttpStatusCode.PartialContent) return 0;
            byte[] bytes = await reply.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            for (int i = bytes.Length - 27; i >= 0; i--)
            {
                if (bytes[i] != 'O' || bytes[i + 1] != 'g' || bytes[i + 2] != 'g' || bytes[i + 3] != 'S' || bytes[i + 4] != 0) continue;
                long granule = BitConverter.ToInt64(bytes, i + 6);
                if (granule > 0) return (int)Math.Min(int.MaxValue, granule);
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            // The estimate from the bit rate stands.
        }
        return 0;
    }

    private void Decode(ProgressiveDownloadStream bytes, AudioType type, long? length, Task<int> oggLength, CancellationToken token)
    {
        try
        {
            // Look at whatever the first packets brought (at most 8 KiB) without waiting for more.
            var head = new byte[Math.Min(8192, Math.Max(4, bytes.WaitForBytes(4)))];
            int headLength = 0, n;
            while (headLength < head.Length && (n = bytes.Read(head, headLength, head.Length - headLength)) > 0) headLength += n;
            bytes.Position = 0;
            if (headLength < 4)
            {
                Fail("the reply holds no audio");
                return;
            }
            if (type == AudioType.Unknown) type = AudioDecoders.Sniff(head.AsSpan(0, headLength));
            string name = Path.GetFileNameWithoutExtension(Uri.UnescapeDataString(new Uri(Url).AbsolutePath));
            switch (type)
            {
                case AudioType.OggVorbis:
                    DecodeOgg(bytes, name, length, oggLength, token);
                    break;
                case AudioType.Mpeg:
                    DecodeMp3(bytes, head.AsSpan(0, headLength), name, length, token);
                    break;
                default:
                    Fail("only MP3 and OGG can be streamed");
                    break;
            }
        }
        catch (Exception e) when (!token.IsCancellationRequested)
        {
            if (clip is { } c)
            {
                // Damage part-way through keeps what decoded; the clip ends there.
                Log.Warning($"Audio stream '{Url}' stopped decoding: {e.Message}");
                c.CompleteStream();
                downloadComplete = true;
            }
            else Fail(e.Message);
        }
        catch (Exception)
        {
            clip?.CompleteStream();
        }
    }

    private void DecodeMp3(ProgressiveDownloadStream bytes, ReadOnlySpan<byte> head, string name, long? length, CancellationToken token)
    {
        int expected = Mp3Length.EstimateFrames(head, length);
        using var file = new NLayer.MpegFile(bytes);
        int channels = file.Channels, rate = file.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("no MPEG audio frames");
        var buffer = new float[1152 * 2 * 8];
        int read = file.ReadSamples(buffer, 0, buffer.Length);
        if (read <= 0) throw new InvalidDataException("no MPEG audio frames");
        Publish(AudioClip.CreateStreaming(name, channels, rate, expected, cancel));
        AudioClip target = clip!;
        do
        {
            target.AppendStreamed(buffer.AsSpan(0, read));
            token.ThrowIfCancellationRequested();
        }
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0);
        target.CompleteStream();
    }

    private void DecodeOgg(ProgressiveDownloadStream bytes, string name, long? length, Task<int> tailFrames, CancellationToken token)
    {
        using var reader = new NVorbis.VorbisReader(bytes, false);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("no Vorbis stream");
        // The exact length sits in the last page; without it the nominal bit rate gives an estimate.
        int expected = 0;
        try { expected = tailFrames.Wait(TimeSpan.FromSeconds(10), token) ? tailFrames.Result : 0; }
        catch (AggregateException) { }
        int bitrate = reader.NominalBitrate;
        if (expected <= 0 && length is > 0 && bitrate > 0) expected = (int)Math.Min(int.MaxValue, length.Value * 8.0 / bitrate * rate);
        Publish(AudioClip.CreateStreaming(name, channels, rate, expected, cancel));
        AudioClip target = clip!;
        var buffer = new float[1024 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            target.AppendStreamed(buffer.AsSpan(0, read));
            token.ThrowIfCancellationRequested();
        }
        target.CompleteStream();
    }

    private void Publish(AudioClip streaming)
    {
        clip = streaming;
        done = true;
    }
}
