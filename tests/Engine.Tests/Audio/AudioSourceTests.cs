/*
 * Checks AudioSource playback and AudioMixer output without a sound device. Each test creates a
 * HeadlessHost first, then gets its sources from MakeSource with clips of known sample values. The
 * play head moves in one of two ways: the first three tests step the host's fixed clock, while the
 * others never step it and let AudioMixer.Mix advance the head by the frames mixed. Those tests
 * call UpdateGains before Mix and read the second buffer, because a gain change ramps over the
 * first. The listener volume and the audible limit are static, so the tests that change them put
 * them back.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The cast drops a partial frame before multiplying by the channels, so the array always holds
    /// whole interleaved frames: 1 s at 8000 Hz mono gives 8000 samples.
    /// </summary>
    private static AudioClip Constant(float seconds, int frequency = 8000, int channels = 1, float value = 1f)
    {
        var samples = new float[(int)(seconds * frequency) * channels];
        Array.Fill(samples, value);
        return AudioClip.Create("constant", samples, channels, frequency);
    }

    /// <summary>
    /// The object stays inactive until PlayOnAwake and the clip are set, so activation sees both.
    /// Were it active from the start, the source would wake before it had a clip.
    /// </summary>
    private static AudioSource MakeSource(AudioClip clip, Vector3 position = default, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        go.Transform.Position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        go.SetActive(true);
        return source;
    }

    [Fact]
    public void Without_a_device_a_source_plays_silent_on_the_frame_clock_and_stops_at_the_end()
    {
        var host = new HeadlessHost(0.1f);
        Assert.False(AudioOutput.DeviceReady);
        AudioSource source = MakeSource(Constant(1f));
        source.Play();
        // Five steps of 0.1 s reach 0.5 s, which is about sample 4000 at 8000 Hz. The six steps
        // further down make 1.1 s, past the 1 s clip, so the source stops and its head returns to
        // 0.
        host.Step(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
        Assert.InRange(source.TimeSamples, 3970, 4030);
        host.Step(6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_wraps_pitch_scales_speed_and_a_position_set_before_play_is_kept()
    {
        var host = new HeadlessHost(0.1f);
        AudioSource looped = MakeSource(Constant(1f));
        looped.Loop = true;
        looped.Play();
        AudioSource fast = MakeSource(Constant(1f));
        fast.Pitch = 2f;
        fast.Play();
        AudioSource seeked = MakeSource(Constant(2f));
        seeked.Time = 1.5f;
        seeked.Play();
        // After 0.3 s the fast source is at 0.3 * 2 = 0.6 and the seeked one at 1.5 + 0.3 = 1.8.
        // After 1.3 s the looped one has wrapped to 0.3, and the other two have run past their
        // ends.
        host.Step(3);
        Assert.Equal(0.6f, fast.Time, 2);
        Assert.Equal(1.8f, seeked.Time, 2);
        host.Step(10);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.3f, looped.Time, 2);
        Assert.False(fast.IsPlaying);
        Assert.False(seeked.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_stop_pause_and_disabling_control_the_play_head()
    {
        var host = new HeadlessHost(0.1f);
        AudioSource source = MakeSource(Constant(2f), playOnAwake: true);
        Assert.True(source.IsPlaying);
        host.Step(2);
        source.Pause();
        host.Step(3);
        Assert.Equal(0.2f, source.Time, 2);
        Assert.False(source.IsPlaying);
        source.UnPause();
        host.Step(1);
        Assert.Equal(0.3f, source.Time, 2);
        source.Play(); // restarts a playing clip
        Assert.Equal(0f, source.Time);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Time = 5f; // past the end: clamped into the clip
        Assert.True(source.Time < 2f);
    }

    [Fact]
    public void The_mix_applies_volume_master_volume_panning_and_mute()
    {
        new HeadlessHost(0.1f);
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        // The clip has the mixer's own rate, so no resampling affects the expected values. With
        // linear rolloff from 2 to 10 m, a source at 6 m gets (10 - 6) / (10 - 2) = 0.5.
        AudioSource right = MakeSource(Constant(2f, AudioMixer.OutputRate), new Vector3(6, 0, 0));
        right.SpatialBlend = 1f;
        right.RolloffMode = AudioRolloffMode.Linear;
        right.MinDistance = 2f;
        right.MaxDistance = 10f;
        right.Volume = 0.8f;
        right.Play();
        AudioListener.Volume = 0.5f;

        var buffer = new float[512];
        AudioMixer.UpdateGains();
        AudioMixer.Mix(buffer); // the first buffer fades in from silence
        AudioMixer.Mix(buffer);
        Assert.Equal(0f, buffer[100], 4);              // left
        Assert.Equal(0.5f * 0.8f * 0.5f, buffer[101], 3); // right: attenuation 0.5 at 6 m

        ears.Transform.EulerAngles = new Vector3(0, 180, 0); // turned round, the source is on the left
        AudioMixer.UpdateGains();
        AudioMixer.Mix(buffer);
        AudioMixer.Mix(buffer);
        Assert.Equal(0.2f, buffer[100], 3);
        Assert.Equal(0f, buffer[101], 4);

        // Muting silences the output but does not stop the source, which still reports that it is
        // playing.
        right.Mute = true;
        AudioMixer.UpdateGains();
        AudioMixer.Mix(buffer);
        AudioMixer.Mix(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.True(right.IsPlaying);
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void Past_the_audible_limit_the_least_important_source_goes_quiet_but_keeps_time()
    {
        new HeadlessHost(0.1f);
        AudioSource important = MakeSource(Constant(2f, AudioMixer.OutputRate, value: 0.25f));
        important.Priority = 10;
        AudioSource minor = MakeSource(Constant(2f, AudioMixer.OutputRate, value: 0.5f));
        minor.Priority = 200;
        // The minor source starts first, so starting order cannot explain the result: the lower
        // Priority number wins. Hearing both would give 0.75 instead of 0.25.
        minor.Play();
        important.Play();
        AudioMixer.MaxAudibleSources = 1;
        try
        {
            // 1000 floats are 500 stereo frames, so two mixes move both heads 1000 samples,
            // including that of the unheard source.
            var buffer = new float[1000];
            AudioMixer.UpdateGains();
            AudioMixer.Mix(buffer);
            AudioMixer.Mix(buffer);
            Assert.Equal(0.25f, buffer[10], 4);
            Assert.Equal(1000, minor.TimeSamples);
            Assert.Equal(1000, important.TimeSamples);
        }
        finally
        {
            AudioMixer.MaxAudibleSources = 32;
        }
    }

    [Fact]
    public void A_stereo_clip_at_another_rate_is_resampled_channel_by_channel()
    {
        new HeadlessHost(0.1f);
        var samples = new float[22050 * 2];
        for (int i = 0; i < 22050; i++)
        {
            // The channels differ in size and sign, so swapping or blending them would show in the
            // output, where even indices are left and odd ones right.
            samples[i * 2] = 0.5f;
            samples[i * 2 + 1] = -0.25f;
        }
        AudioSource source = MakeSource(AudioClip.Create("stereo", samples, 2, 22050));
        source.Play();
        var buffer = new float[882];
        AudioMixer.UpdateGains();
        AudioMixer.Mix(buffer);
        AudioMixer.Mix(buffer);
        Assert.Equal(0.5f, buffer[200], 4);
        Assert.Equal(-0.25f, buffer[201], 4);
        Assert.Equal(441, source.TimeSamples); // two buffers of 441 output frames at half the rate
    }
}
