namespace Corvanth.ContentKit;

/// <summary>The generated sounds' file format: 16-bit mono PCM WAV.</summary>
public static class Wav
{
    /// <summary>The rate every generated sound is made at.</summary>
    public const int SampleRate = 22050;

    /// <summary>Writes samples from -1 to 1 (anything beyond is clipped), creating the folder.</summary>
    public static void Write(string path, float[] samples, int sampleRate = SampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + dataBytes);
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(sampleRate);
            writer.Write(sampleRate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            foreach (float s in samples) writer.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        File.WriteAllBytes(path, stream.ToArray());
    }
}
