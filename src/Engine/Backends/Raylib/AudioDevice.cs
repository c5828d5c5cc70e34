/*
 * Opens and closes the sound device and tells AudioOutput and AudioMixer the outcome. Ready needs
 * both the device and its sink, while deviceOpen follows the device alone, so Close releases a
 * device whose sink did not open.
 */
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The sound device. With none on the machine the game runs silent instead of failing.</summary>
internal static class AudioDevice
{
    private static RaylibAudioSink? sink;
    private static bool deviceOpen;

    public static bool Ready { get; private set; }

    public static void Open()
    {
        try
        {
            NativeLog.RouteSoundLibrary();
            RL.Raylib.InitAudioDevice();
            Ready = deviceOpen = RL.Raylib.IsAudioDeviceReady();
            if (Ready)
            {
                sink = new RaylibAudioSink();
                Ready = sink.IsOpen;
            }
        }
        catch (Exception e)
        {
            // deviceOpen keeps its value here: if the sink's constructor threw, Close still has a
            // device to close.
            Ready = false;
            Log.Warning($"Audio device failed to open: {e.Message}");
        }
        if (!Ready) Log.Warning("No sound device: the game runs silent.");
        AudioOutput.DeviceReady = Ready;
        AudioMixer.Sink = Ready ? sink : null;
    }

    public static void Close()
    {
        // The mixer lets go of the sink before it is disposed.
        AudioMixer.Sink = null;
        sink?.Dispose();
        sink = null;
        if (deviceOpen) RL.Raylib.CloseAudioDevice();
        deviceOpen = false;
        Ready = false;
        AudioOutput.DeviceReady = false;
    }
}
