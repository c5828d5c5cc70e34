/*
 * Tests how audio clips are read and filled. Wav builds a PCM file in memory, so the decoding test
 * knows each sample it should get back. Damaged bytes must give null rather than throw, and a clip
 * created from samples must return them from a frame offset.
 */
namespace Corvanth.Engine.Tests.Assets;

public class AudioClipTests
{
    /// <summary>
    /// The RIFF size counts what follows it: 4 bytes of "WAVE", 24 of format chunk and 8 of data
    /// header make 36, plus the samples. Six samples give 12 data bytes and a RIFF size of 48.
    /// </summary>
    private static byte[] Wav(short[] samples, int channels, int rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void A_16_bit_stereo_wav_decodes_to_float_frames()
    {
        // Six interleaved samples over two channels make three frames. Scaling divides by 32768,
        // so 16384 becomes 0.5 and -32768 becomes -1.
        AudioClip? clip = AudioClip.Decode(Wav([0, 16384, -32768, 32767, 100, -100], 2, 22050), "beep");
        Assert.NotNull(clip);
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        var data = new float[6];
        clip.GetData(data, 0);
        Assert.Equal(0.5f, data[1], 4);
        Assert.Equal(-1f, data[2], 4);
        Assert.Equal(3f / 22050f, clip.Length, 6);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x00, 1, 2, 3 })]
    public void Damaged_audio_reads_as_missing(byte[] bytes)
    {
        using var capture = new LogCapture();
        Assert.Null(AudioClip.Decode(bytes, "bad"));
    }

    [Fact]
    public void Clips_made_from_pcm_keep_their_samples()
    {
        AudioClip clip = AudioClip.Create("tone", 4, 1, 8000);
        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 0));
        var read = new float[2];
        // Offset 2 skips two mono frames; offset 10 lies past the four and is refused.
        clip.GetData(read, 2);
        Assert.Equal([0.3f, 0.4f], read);
        Assert.False(clip.GetData(read, 10));
    }
}
