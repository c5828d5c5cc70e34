/*
 * Checks generated audio and the station list with the game's own decoder and radio player. The
 * pitch test needs no request: it renders a note in memory, decodes it and measures the tone. The
 * other two tests fetch from the stub that the class fixture shares, so the constructor empties it
 * and registers the radio scripts anew before each test. The player test also steps a headless
 * host by hand and sets static game state, which it clears in a finally block.
 */
using Corvanth.Engine;
using Corvanth.RadioTracks;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The generated radio tracks as the game's decoder hears them, and the stand-in's station list that points at them.</summary>
public sealed class RadioStandInTests : IClassFixture<WebStandInFixture>
{
    private static readonly HttpClient Http = new();
    private readonly WebStub stub;

    public RadioStandInTests(WebStandInFixture fixture)
    {
        stub = fixture.Stub;
        stub.Reset();
        stub.Add(new RadioScripts());
    }

    /// <summary>The frequency of a decoded tone from its upward zero crossings, past the first tenth of a second.</summary>
    private static double Frequency(float[] samples, int channels, int rate)
    {
        // The first crossing only opens the span, so the count is of whole periods between first
        // and last. Crossings at frames 1000, 1100 and 1200 count 2 over 200 frames, which at a
        // rate of 32000 is 320 Hz. With fewer than two crossings the result is 0/0, NaN, which
        // fails the caller's range check.
        int first = -1, last = -1, crossings = 0;
        // Samples are interleaved, so i counts frames and is multiplied by the channel count to
        // read the first channel alone.
        for (int i = rate / 10; i + 1 < samples.Length / channels; i++)
        {
            // Taking zero on the lower side alone counts a sample that lies exactly on zero once,
            // not twice.
            if (samples[i * channels] <= 0f && samples[(i + 1) * channels] > 0f)
            {
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        return crossings * (double)rate / (last - first);
    }

    [Theory]
    [InlineData(62)] // 294 Hz, the lowest slice
    [InlineData(77)] // 698 Hz, a slice the filter bank turns over
    [InlineData(88)] // 1319 Hz
    public void A_note_written_into_the_sub_bands_decodes_to_its_pitch(int pitch)
    {
        byte[] file = new Composer().Add(pitch, 0, 2, 60, 0.4f).Render(out double seconds);
        Assert.Equal(0, file.Length % LayerOneWriter.FrameBytes);

        AudioClip? clip = AudioClip.Decode(file, AudioType.Mpeg, "note");
        Assert.NotNull(clip);
        Assert.Equal((1, LayerOneWriter.SampleRate), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, seconds - 0.05, seconds + 0.05);
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        // Pitch 69 is 440 Hz and twelve steps double it: 62 gives 440 x 2^(-7/12), about 293.7 Hz,
        // so 287.8 to 299.5 Hz passes.
        double expected = 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);
        Assert.InRange(Frequency(samples, clip.Channels, clip.Frequency), expected * 0.98, expected * 1.02);
        // The lower bound rejects a near-silent decode, whose crossings could still give the right
        // pitch.
        Assert.InRange(samples.Max(MathF.Abs), 0.1f, 0.6f);
    }

    [Fact]
    public async Task The_station_list_reads_and_every_track_it_names_is_served_as_audio_of_its_length()
    {
        string reply = await Http.GetStringAsync(stub.RootUrl + RadioManager.RadioPage);
        List<RadioStation> stations = RadioManager.ReadStations(reply);
        Assert.Equal(["valley-fm", "night-waves"], stations.Select(s => s.id));
        // An empty playlist would let the loop below pass without checking a track.
        Assert.All(stations, s => Assert.NotEmpty(s.playlist));
        foreach (RadioTrack track in stations.SelectMany(s => s.playlist))
        {
            Assert.StartsWith(stub.RootUrl, track.url);
            using HttpResponseMessage response = await Http.GetAsync(track.url);
            Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
            AudioClip? clip = AudioClip.Decode(await response.Content.ReadAsByteArrayAsync(), AudioType.Mpeg, track.url);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, track.duration - 0.05f, track.duration + 0.05f);
            Assert.InRange(track.duration, 5f, 10f);
        }
    }

    [Fact]
    public void The_player_streams_the_clock_s_moment_of_a_track_and_after_a_failed_download_joins_at_the_clock_again()
    {
        var host = new HeadlessHost(0.05f);
        using var capture = new LogCapture();
        new GameObject("updates").AddComponent<UpdateManager>();
        var hubObject = new GameObject("interaction");
        hubObject.AddComponent<MyView>().ViewID = InteractionInterface.FirstSceneView;
        InteractionInterface hub = hubObject.AddComponent<InteractionInterface>();
        var manager = new GameObject("radio").AddComponent<RadioManager>();
        Player.modelTransform = new GameObject("avatar").Transform;
        try
        {
            host.Step();
            string list = RadioScripts.StationList(stub.RootUrl, new Dictionary<string, byte[]>
            {
                ["valley-1"] = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "radio", "valley-1.mp3")),
            });
            manager.Stations = RadioManager.ReadStations(list);
            RadioTrack track = manager.Stations[0].playlist[0];
            // The first download fails, the next one is served.
            stub.Script(RadioScripts.TracksFolder + "valley-1.mp3", StubReply.Status(503));
            // The lower bound below builds on this start: 1.0 plus the two-second wait before the
            // retry is 3.0, less a tenth for tolerance.
            manager.CurrentTime = 1.0;
            var radio = new GameObject("radio here").AddComponent<RadioEmitter>();
            radio.Register("here");
            radio.Net_StartRadio("valley-fm");

            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Frames are stepped with a short real sleep so that the download gets time to
            // proceed. Running out of the 20 seconds only ends the loop; the assertion after it
            // fails and shows the captured log.
            while (!(manager.Source!.IsPlaying) && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                host.Step();
                Thread.Sleep(2);
            }
            Assert.True(manager.Source.IsPlaying, string.Join("\n", capture.Entries.Select(e => e.Message)));
            Assert.Equal(1, capture.Count("A radio track did not load"));
            Assert.Equal(2, stub.RequestsTo(RadioScripts.TracksFolder + "valley-1.mp3").Count);
            // It joined where the clock was when the retry started (two seconds after the failure), not at the
            // track's beginning; the clock ran on while the stream opened.
            double clock = manager.CurrentTime % track.duration;
            // A player starting at the beginning, or at the 1.0 of the failed attempt, would fall
            // below 2.9. It may lag behind the clock but lead it by no more than 0.05 s.
            Assert.InRange(manager.Source.Time, 2.9, clock + 0.05);
        }
        finally
        {
            // Both are static and would outlive this test's objects.
            Player.modelTransform = null;
            RadioManager.Instance = null;
        }
    }
}
