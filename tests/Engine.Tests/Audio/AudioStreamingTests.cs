using System.Diagnostics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Audio;

public class AudioStreamingTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    /// <summary>Waits on the real clock for background work (network, decoding); the game clock stays fixed.</summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, $"timed out waiting for {what}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Waits until the decoder has given a tenth of a second at least and then nothing more for half a
    /// second: on a busy machine its thread can stand still for a moment before it has begun.
    /// </summary>
    private static void WaitUntilSettled(AudioClip clip)
    {
        WaitFor(() => clip.AvailableFrames >= clip.Frequency / 10, "the first decoded samples");
        int last = -1, still = 0;
        var watch = Stopwatch.StartNew();
        while (still < 5 && watch.Elapsed < Patience)
        {
            still = clip.AvailableFrames == last ? still + 1 : 0;
            last = clip.AvailableFrames;
            Thread.Sleep(100);
        }
    }

    [Theory]
    // The encoder chose 24 kHz for 64 kbit/s MP3. The OGG decoder needs the start of the next page before it gives the samples of one.
    [InlineData("tone-2s.mp3", "audio/mpeg", AudioType.Unknown, 24000, 0.5)]
    [InlineData("tone-2s.ogg", "application/octet-stream", AudioType.OggVorbis, 44100, 0.5)]
    public void A_streamed_clip_plays_while_it_arrives_with_the_right_length_and_no_sound_device(string file, string contentType, AudioType type, int rate, double sentFirst)
    {
        var host = new HeadlessHost(0.05f);
        Assert.False(AudioOutput.DeviceReady);
        byte[] body = Fixture(file);
        using var server = new LoopbackHttpServer { HeldAfter = (int)(body.Length * sentFirst) };
        server.Serve("/radio/track", body, contentType);
        server.Hold();

        AudioStreamRequest request = AudioStreamRequest.Get(server.Url("/radio/track"), type);
        WaitFor(() => request.IsDone, "the stream to open");
        Assert.Null(request.Error);
        AudioClip clip = request.Clip!;
        Assert.True(clip.IsStreaming);
        Assert.False(request.IsDownloadComplete); // the server still holds the rest back
        Assert.Equal((2, rate), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 1.85f, 2.15f);

        var source = new GameObject("radio").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Play();
        WaitUntilSettled(clip); // the decoder runs on the real clock, the test steps a simulated one
        host.StepSeconds(1.6);
        // Only part has arrived: the play head waits at its end.
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.05f, 1.3f);
        float stalled = source.Time;

        server.Release();
        WaitFor(() => request.IsDownloadComplete && clip.IsComplete, "the rest of the stream");
        Assert.InRange(clip.Length, 1.95f, 2.1f);
        Assert.Equal(1f, request.DownloadProgress);
        host.StepSeconds(0.3);
        Assert.Equal(stalled + 0.3f, source.Time, 1);
        host.StepSeconds(2);
        Assert.False(source.IsPlaying); // reached the end
    }

    [Fact]
    public void Failed_and_damaged_streams_report_an_error_and_give_no_clip()
    {
        new HeadlessHost();
        using var capture = new LogCapture();
        using var server = new LoopbackHttpServer();
        server.Serve("/garbage.ogg", new byte[5000], "audio/ogg");

        AudioStreamRequest missing = AudioStreamRequest.Get(server.Url("/nothing.mp3"));
        AudioStreamRequest garbage = AudioStreamRequest.Get(server.Url("/garbage.ogg"));
        AudioStreamRequest notHttp = AudioStreamRequest.Get("file:///etc/passwd");
        WaitFor(() => missing.IsDone && garbage.IsDone, "the failures");
        Assert.Contains("404", missing.Error);
        Assert.NotNull(garbage.Error);
        Assert.True(notHttp.IsDone);
        Assert.NotNull(notHttp.Error);
        Assert.Null(missing.Clip);
        Assert.Null(garbage.Clip);
        Assert.Null(notHttp.Clip);
    }

    [Fact]
    public void Destroying_a_streamed_clip_stops_its_download()
    {
        var host = new HeadlessHost();
        byte[] body = Fixture("tone-2s.mp3");
        using var server = new LoopbackHttpServer { HeldAfter = body.Length / 4 };
        server.Serve("/t.mp3", body, "audio/mpeg");
        server.Hold();
        AudioStreamRequest request = AudioStreamRequest.Get(server.Url("/t.mp3"));
        WaitFor(() => request.IsDone, "the stream to open");
        EngineObject.Destroy(request.Clip);
        host.Step();
        WaitFor(() => request.IsDownloadComplete, "the download to stop");
        Assert.Equal(0, request.Clip!.AvailableFrames);
    }

    [Theory]
    [InlineData("tone-2s.mp3", AudioType.Mpeg)]
    [InlineData("tone-2s.ogg", AudioType.OggVorbis)]
    public void Downloaded_bytes_decode_by_their_format(string file, AudioType type)
    {
        AudioClip? clip = AudioClip.Decode(Fixture(file), type, "tone");
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 1.95f, 2.1f);
        var samples = new float[2000];
        clip.GetData(samples, 10000);
        Assert.Contains(samples, v => MathF.Abs(v) > 0.2f);
    }
}
