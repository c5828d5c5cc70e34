namespace Corvanth.Engine;

/// <summary>
/// Sound as interleaved float PCM in memory. Clips come from resources, from PCM the game makes,
/// or from downloaded bytes (WAV, OGG, MP3), all decoded without a sound device. A streamed clip
/// (<see cref="AudioStreamRequest"/>) fills while it downloads: it plays what has arrived and its
/// length is the expected length until the download ends, then the exact one.
/// </summary>
public sealed class AudioClip : EngineObject, IDisposable
{
    private float[] data;
    private int availableFrames;
    private int expectedFrames;
    private bool complete;
    private CancellationTokenSource? streamCancel;
    private readonly object streamGate = new();
    private bool disposed;

    private AudioClip(string name, float[] data, int channels, int frequency, bool streaming)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        IsStreaming = streaming;
        complete = !streaming;
        availableFrames = channels == 0 ? 0 : data.Length / channels;
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>True for a clip that is filled while it downloads.</summary>
    public bool IsStreaming { get; }

    /// <summary>False while a streamed clip still downloads or decodes.</summary>
    public bool IsComplete => Volatile.Read(ref complete);

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples
    {
        get
        {
            int available = AvailableFrames;
            return IsComplete ? available : Math.Max(available, Volatile.Read(ref expectedFrames));
        }
    }

    /// <summary>Sample frames that can be played now (all of them unless the clip still streams).</summary>
    public int AvailableFrames => Volatile.Read(ref availableFrames);

    public float Length => Frequency == 0 ? 0f : (float)Samples / Frequency;

    /// <summary>Bumped when the samples change, for players that hold a copy.</summary>
    internal int Version { get; private set; } = 1;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels <= 0 || frequency <= 0 || lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs channels, a frequency and a non-negative length.");
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency, false);
    }

    /// <summary>A clip holding a copy of interleaved float samples (-1..1) with the given channels and frequency.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs channels and a frequency.");
        var copy = new float[samples.Length - samples.Length % channels];
        Array.Copy(samples, copy, copy.Length);
        return new AudioClip(name, copy, channels, frequency, false);
    }

    /// <summary>Reads samples starting at a frame offset into <paramref name="destination"/> (interleaved).</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        var (samples, frames) = Snapshot();
        int start = offsetSamples * Channels;
        int end = frames * Channels;
        if (start < 0 || start > end) return false;
        int count = Math.Min(destination.Length, end - start);
        Array.Copy(samples, start, destination, 0, count);
        return true;
    }

    public bool SetData(float[] source, int offsetSamples)
    {
        if (IsStreaming) return false;
        int start = offsetSamples * Channels;
        if (start < 0 || start > data.Length) return false;
        int count = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, count);
        Version++;
        return true;
    }

    /// <summary>The samples themselves (interleaved); do not change them without <see cref="SetData"/>.</summary>
    internal float[] RawData => Volatile.Read(ref data);

    /// <summary>The playable frames and the array holding them, read consistently while a stream fills it.</summary>
    internal (float[] Samples, int Frames) Snapshot()
    {
        // The writer fills the array, publishes it, then the count: any array read after the count holds that many frames.
        int frames = Volatile.Read(ref availableFrames);
        return (Volatile.Read(ref data), frames);
    }

    /// <summary>Decodes a WAV, OGG or MP3 file by its content; null with a log line when it is none of them or damaged.</summary>
    public static AudioClip? Decode(byte[]? bytes, string name = "") => Decode(bytes, AudioType.Unknown, name);

    /// <summary>Decodes downloaded bytes of the given format (<see cref="AudioType.Unknown"/>: recognised from the bytes).</summary>
    public static AudioClip? Decode(byte[]? bytes, AudioType type, string name = "")
    {
        if (bytes is null || bytes.Length < 4) return null;
        try
        {
            if (type == AudioType.Unknown) type = AudioDecoders.Sniff(bytes);
            return type switch
            {
                AudioType.Wav => AudioDecoders.Wav(bytes, name),
                AudioType.OggVorbis => AudioDecoders.Ogg(bytes, name),
                _ => AudioDecoders.Mp3(bytes, name),
            };
        }
        catch (Exception e)
        {
            Log.Warning($"Could not decode audio '{name}': {e.Message}");
            return null;
        }
    }

    internal static AudioClip FromPcm(string name, float[] samples, int channels, int frequency) =>
        new(name, samples, channels, frequency, false);

    internal static AudioClip CreateStreaming(string name, int channels, int frequency, int expectedFrames, CancellationTokenSource cancel)
    {
        int capacity = Math.Clamp(expectedFrames, frequency, 60 * 60 * frequency) * channels;
        var clip = new AudioClip(name, new float[capacity], channels, frequency, true)
        {
            expectedFrames = Math.Max(0, expectedFrames),
            streamCancel = cancel,
        };
        clip.availableFrames = 0;
        return clip;
    }

    /// <summary>Appends decoded interleaved samples of a stream (decoder thread only).</summary>
    internal void AppendStreamed(ReadOnlySpan<float> interleaved)
    {
        lock (streamGate)
        {
            if (disposed) return;
            AppendLocked(interleaved);
        }
    }

    private void AppendLocked(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / Channels;
        if (frames == 0) return;
        int have = availableFrames;
        float[] target = data;
        int need = (have + frames) * Channels;
        if (need > target.Length)
        {
            var grown = new float[Math.Max(need, target.Length * 2)];
            Array.Copy(target, grown, have * Channels);
            target = grown;
        }
        interleaved[..(frames * Channels)].CopyTo(target.AsSpan(have * Channels));
        Volatile.Write(ref data, target);
        Volatile.Write(ref availableFrames, have + frames);
    }

    internal void SetExpectedFrames(int frames) => Volatile.Write(ref expectedFrames, Math.Max(0, frames));

    /// <summary>Ends a stream: from now on the length is what was decoded.</summary>
    internal void CompleteStream() => Volatile.Write(ref complete, true);

    /// <summary>Stops a download still filling this clip and lets its memory go.</summary>
    public void Dispose()
    {
        streamCancel?.Cancel();
        streamCancel = null;
        if (!IsStreaming) return;
        lock (streamGate)
        {
            disposed = true;
            Volatile.Write(ref availableFrames, 0);
            Volatile.Write(ref data, []);
            CompleteStream();
        }
    }
}
