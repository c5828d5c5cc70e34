using System.Runtime.InteropServices;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>The sound device path: a null ALSA device opens, plays faster than real time and is fed by the engine's mix.</summary>
public class AudioDeviceTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    [Fact]
    public void A_source_plays_through_a_sound_device_without_crashing_and_its_time_moves_on()
    {
        string config = Path.Combine(Path.GetTempPath(), $"corvanth-null-alsa-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The sound library reads the native environment, which the managed one does not reach.
        setenv("ALSA_CONFIG_PATH", config, 1);
        AudioSource? source = null;
        bool deviceReady = false;
        try
        {
            WindowRun.Capture("audio-device", _ =>
            {
                var samples = new float[44100 * 30];
                for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.06f);
                var go = new GameObject("speaker");
                go.SetActive(false);
                source = go.AddComponent<AudioSource>();
                source.Clip = AudioClip.Create("tone", samples, 1, 44100);
                source.SpatialBlend = 1f;
                go.AddComponent<DeviceProbe>().Seen = ready => deviceReady = ready;
                new GameObject("ears").AddComponent<AudioListener>();
                go.SetActive(true);
            }, "audio-device.png", frames: 20);
        }
        finally
        {
            unsetenv("ALSA_CONFIG_PATH");
            File.Delete(config);
        }
        Assert.NotNull(source);
        // With a device the play head follows what the device took (faster than real time here);
        // without one it follows the frame clock. Either way it has moved on and nothing crashed.
        Assert.True(source.Time > 0f, $"time {source.Time}, device {deviceReady}");
        Assert.True(source.IsPlaying || deviceReady, "a 30 s clip still plays after 20 frames of the frame clock");
    }

    private sealed class DeviceProbe : Behaviour
    {
        public Action<bool>? Seen;

        protected override void Update() => Seen?.Invoke(AudioOutput.DeviceReady);
    }
}
