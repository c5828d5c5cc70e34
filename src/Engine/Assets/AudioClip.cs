namespace Corvanth.Engine;

/// <summary>
/// Sound as interleaved float PCM in memory. Clips come from resources, from PCM the game makes,
/// or from downloaded bytes (WAV, OGG, MP3), all decoded without a sound device.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples => Channels == 0 ? 0 : data.Length / Channels;

    public float Length => Frequency == 0 ? 0f : (float)Samples / Frequency;

    /// <summary>Bumped when the samples change, for players that hold a copy.</summary>
    internal int Version { get; private set; } = 1;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels <= 0 || frequency <= 0 || lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs channels, a frequency and a non-negative length.");
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>Reads samples starting at a frame offset into <paramref name="destination"/> (interleaved).</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (start < 0 || start > data.Length) return false;
        int count = Math.Min(destination.Length, data.Length - start);
        Array.Copy(data, start, destination, 0, count);
        return true;
    }

    public bool SetData(float[] source, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (start < 0 || start > data.Length) return false;
        int count = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, count);
        Version++;
        return true;
    }

    /// <summary>The samples themselves (interleaved); do not change them without <see cref="SetData"/>.</summary>
    internal float[] RawData => data;

    /// <summary>Decodes a WAV, OGG or MP3 file by its content; null with a log line when it is none of them or damaged.</summary>
    public static AudioClip? Decode(byte[]? bytes, string name = "")
    {
        if (bytes is null || bytes.Length < 4) return null;
        try
        {
            if (bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return AudioDecoders.Wav(bytes, name);
            if (bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return AudioDecoders.Ogg(bytes, name);
            return AudioDecoders.Mp3(bytes, name);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not decode audio '{name}': {e.Message}");
            return null;
        }
    }

    internal static AudioClip FromPcm(string name, float[] samples, int channels, int frequency) =>
        new(name, samples, channels, frequency);
}
