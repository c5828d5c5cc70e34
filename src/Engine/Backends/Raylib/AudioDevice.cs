using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The sound device. With none on the machine the game runs silent instead of failing.</summary>
internal static class AudioDevice
{
    public static bool Ready { get; private set; }

    public static void Open()
    {
        try
        {
            RL.Raylib.InitAudioDevice();
            Ready = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Ready = false;
            Log.Warning($"Audio device failed to open: {e.Message}");
        }
        if (!Ready) Log.Warning("No sound device: the game runs silent.");
        AudioOutput.DeviceReady = Ready;
    }

    public static void Close()
    {
        if (Ready) RL.Raylib.CloseAudioDevice();
        Ready = false;
        AudioOutput.DeviceReady = false;
    }
}
