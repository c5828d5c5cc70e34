namespace Corvanth.Engine;

/// <summary>Whether sound reaches a device; false headless and on machines without one (everything then plays silent).</summary>
public static class AudioOutput
{
    public static bool DeviceReady { get; internal set; }

    /// <summary>The listener's master volume, 0 to 1.</summary>
    public static float MasterVolume { get; set; } = 1f;
}
