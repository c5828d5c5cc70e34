using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>Feeds the engine's stereo mix to the sound device through one float audio stream.</summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    // The device plays one half of the stream's buffer while the other is filled; a call may hand over at most one half.
    private const int FramesPerUpdate = 2048;
    private const int MaxUpdatesPerFrame = 4;

    private readonly float[] buffer = new float[FramesPerUpdate * 2];
    private RL.AudioStream stream;
    private bool open;

    public RaylibAudioSink()
    {
        RL.Raylib.SetAudioStreamBufferSizeDefault(FramesPerUpdate);
        stream = RL.Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        open = RL.Raylib.IsAudioStreamValid(stream);
        if (!open)
        {
            Log.Warning("The sound device gave no audio stream; the game runs silent.");
            return;
        }
        RL.Raylib.PlayAudioStream(stream);
    }

    public bool IsOpen => open;

    public bool Pump()
    {
        if (!open) return false;
        for (int i = 0; i < MaxUpdatesPerFrame && RL.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Mix(buffer);
            fixed (float* data = buffer) RL.Raylib.UpdateAudioStream(stream, data, FramesPerUpdate);
        }
        return true;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.Raylib.StopAudioStream(stream);
        RL.Raylib.UnloadAudioStream(stream);
    }
}
