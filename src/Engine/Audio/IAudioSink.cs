namespace Corvanth.Engine;

/// <summary>
/// A sound device that pulls mixed audio. Once a frame the engine asks it to take what it needs
/// through <see cref="AudioMixer.Mix"/>; without a sink (or a device) sources advance on the frame clock.
/// </summary>
public interface IAudioSink
{
    /// <summary>Mixes and queues as many frames as the device is ready for; false when the device stopped working.</summary>
    bool Pump();
}
