/*
 * Tests the media helpers on data made in memory: the shrunken copy of a texture made for upload,
 * the WAV bytes written from an audio clip, and the check that a listed path stays inside its
 * folder. Texture and audio results are also decoded again, so the bytes must be readable as well
 * as correctly laid out. No test here writes a file or needs a network or GPU.
 */
using System.Buffers.Binary;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Web;

/// <summary>The media helpers that need no network: the upload copy of a texture, the WAV bytes of a clip, listed paths.</summary>
public sealed class WebMediaRulesTests
{
    private readonly HeadlessHost host = new();

    public WebMediaRulesTests() => Log.ConsoleEnabled = false;

    /// <summary>
    /// Sides are halved once, so 2048 gives 1024 although that is still over 1000, and exactly 1000
    /// is left alone. Halves round to the even neighbour: 1001 / 2 = 500.5 gives 500, while 1003 /
    /// 2 = 501.5 gives 502. A small picture keeps its size but is still a new texture.
    /// </summary>
    [Theory]
    [InlineData(1001, 10, 500, 5)]
    [InlineData(2048, 512, 1024, 256)]
    [InlineData(1000, 1000, 1000, 1000)]
    [InlineData(10, 1003, 5, 502)]
    [InlineData(3, 1, 3, 1)]
    public void An_upload_copy_halves_both_sides_when_either_is_over_1000_pixels(int width, int height, int copyWidth, int copyHeight)
    {
        var source = new Texture2D(width, height);
        Texture2D copy = NetworkAction.GetTextureCopy(source);
        Assert.NotSame(source, copy);
        Assert.Equal((copyWidth, copyHeight), (copy.Width, copy.Height));
    }

    [Fact]
    public void The_copy_keeps_the_picture_and_a_render_target_without_a_gpu_gives_a_blank_copy()
    {
        var source = new Texture2D(2000, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 2000; x++) source.SetPixel(x, y, x < 1000 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
        }
        Texture2D copy = NetworkAction.GetTextureCopy(source);
        // The colour border at x = 1000 lands at 500 in the copy; pixels 10 and 990 are far from
        // it, so blending at the border cannot affect them.
        Assert.Equal(new Color32(255, 0, 0, 255), copy.GetPixel(10, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), copy.GetPixel(990, 1));
        // Decodes back as a JPEG of the copy's size.
        Texture2D? jpeg = Texture2D.Decode(copy.EncodeToJPG(NetworkAction.JpegQuality));
        Assert.Equal((1000, 2), (jpeg!.Width, jpeg.Height));

        using var capture = new LogCapture();
        // 1200 is over the limit, so the blank copy is halved like any other; the missing pixels
        // cause a warning, not an exception.
        Texture2D blank = NetworkAction.GetTextureCopy(new RenderTexture(1200, 600));
        Assert.Equal((600, 300), (blank.Width, blank.Height));
        Assert.True(capture.Contains("No pixels to copy", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(441)]
    public void A_stereo_clip_of_n_frames_is_44_plus_4n_bytes_of_16_bit_pcm(int frames)
    {
        var samples = new float[frames * 2];
        // Cycles through -1, -0.5, 0, 0.5 and 1, which covers both signs and full scale.
        for (int i = 0; i < samples.Length; i++) samples[i] = (i % 5 - 2) / 2f;
        AudioClip clip = AudioClip.Create("tone", samples, 2, 22050);

        byte[] wav = NetworkAction.ClipToWav(clip);

        // A 44-byte header, then 2 channels of 2 bytes per frame: 441 frames give 1808 bytes, and
        // an empty clip is the header alone.
        Assert.Equal(44 + 4 * frames, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        Assert.Equal(4 * frames + 36, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // The format block in order: its length of 16, 1 for PCM, the channels, the sample rate,
        // bytes per second (22050 * 4 = 88200), bytes per frame and bits per sample.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(4 * frames, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal((short)(samples[i] * 32767f), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }

    [Fact]
    public void Samples_are_truncated_toward_zero_and_held_at_full_scale_and_the_clip_reads_back()
    {
        AudioClip clip = AudioClip.Create("edges", [0.99999f, -0.99999f, 0.5f, -0.5f, 1f, -1f, 1.5f, -2f], 1, 8000);
        byte[] wav = NetworkAction.ClipToWav(clip);
        short[] values = Enumerable.Range(0, 8).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // The cast drops the fraction: 0.5 * 32767 = 16383.5 gives 16383. Limiting happens after
        // scaling, to the range of a short, so -2 reaches -32768 while -1 gives only -32767.
        Assert.Equal([32766, -32766, 16383, -16383, 32767, -32767, 32767, -32768], values);

        AudioClip? back = AudioClip.Decode(wav, AudioType.Wav);
        Assert.Equal((1, 8000, 8), (back!.Channels, back.Frequency, back.Samples));
    }

    /// <summary>
    /// Dot-dot parts are resolved before the check, so a path that climbs out through a subfolder
    /// is refused. A leading slash is taken as relative to the folder. Null, empty and ".." name no
    /// file inside it.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("sub/b.txt", true)]
    [InlineData("/c.txt", true)]
    [InlineData("../escape.txt", false)]
    [InlineData("sub/../../escape.txt", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("..", false)]
    public void A_listed_path_must_name_a_file_inside_the_folder(string? entry, bool inside)
    {
        // The test creates neither the folder nor the files, so a true result says nothing about
        // whether the file exists.
        string folder = Path.Combine(Path.GetTempPath(), "corvanth-listing") + "/";
        Assert.Equal(inside, NetworkAction.IsInside(folder, entry));
    }
}
