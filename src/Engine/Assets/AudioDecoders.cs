/*
 * Turns the bytes of a whole sound file into an AudioClip of interleaved float samples.
 * AudioClip.Decode calls Sniff when it is given no format, then one of Wav, Ogg or Mp3, which
 * share no state and each end in AudioClip.FromPcm. Bad input is reported by throwing; Decode
 * catches that, logs a warning and returns null, so a caller that bypasses Decode must handle the
 * exceptions itself.
 */
using System.Buffers.Binary;

namespace Corvanth.Engine;

/// <summary>WAV, OGG and MP3 to float PCM.</summary>
internal static class AudioDecoders
{
    /// <summary>
    /// MPEG is the fallback, not a match: whatever starts with neither RIFF nor OggS goes to Mp3,
    /// which then has to reject bytes that aren't audio.
    /// </summary>
    public static AudioType Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return AudioType.Wav;
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return AudioType.OggVorbis;
        return AudioType.Mpeg;
    }

    public static AudioClip? Wav(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || span[8] != 'W' || span[9] != 'A' || span[10] != 'V' || span[11] != 'E')
            throw new InvalidDataException("not a WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> pcm = default;
        // Each chunk is a 4-byte id, a 4-byte size and a body. The loop only notes the format and
        // slices the data; converting after it lets the two chunks come in either order.
        while (pos + 8 <= span.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32BigEndian(span[pos..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > span.Length) size = span.Length - body; // tolerate a truncated last chunk
            if (id == 0x666D7420) // "fmt "
            {
                if (size < 16) throw new InvalidDataException("short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                // An extensible header keeps the real format code at offset 24; without this step
                // its 32-bit float samples would be read as integers.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]);
            }
            else if (id == 0x64617461) // "data"
            {
                pcm = span.Slice(body, size);
            }
            // Chunk bodies are padded to an even length, so a size of 5 advances 6 bytes past the
            // header.
            pos = body + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("missing fmt chunk");
        int bytesPerSample = bits / 8;
        if (bytesPerSample <= 0) throw new InvalidDataException("bad sample size");
        int count = pcm.Length / bytesPerSample;
        // Drops a trailing partial frame: 7 stereo samples become 6.
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128, wider integers are signed. For 24
            // bits, the shift up and back extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"unsupported {bits}-bit format {format}"),
            };
        }
        return AudioClip.FromPcm(name, samples, channels, rate);
    }

    public static AudioClip? Ogg(byte[] bytes, string name)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), true);
        int channels = reader.Channels;
        long total = reader.TotalSamples * channels;
        // The stream's total is only a starting capacity; the loop below decides the real length,
        // so a missing or huge total does no more than change how the list grows.
        var samples = new List<float>(total > 0 && total < int.MaxValue ? (int)total : 1 << 16);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++) samples.Add(buffer[i]);
        }
        return AudioClip.FromPcm(name, samples.ToArray(), channels, reader.SampleRate);
    }

    public static AudioClip? Mp3(byte[] bytes, string name)
    {
        using var file = new NLayer.MpegFile(new MemoryStream(bytes));
        int channels = file.Channels;
        var samples = new List<float>(1 << 16);
        var buffer = new float[4608];
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++) samples.Add(buffer[i]);
        }
        // An empty result counts as a failure, so that unrecognised bytes don't become a silent
        // clip.
        if (samples.Count == 0 || channels <= 0) throw new InvalidDataException("no MPEG audio frames");
        return AudioClip.FromPcm(name, samples.ToArray(), channels, file.SampleRate);
    }
}
