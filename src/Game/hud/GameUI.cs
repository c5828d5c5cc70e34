namespace Tarnvel;

/// <summary>The HUD's static entry points and flags that other subsystems read and call.</summary>
public static partial class GameUI
{
    /// <summary>True while the last sampled ping is above 2500 ms: input and movement go silent.</summary>
    public static bool HighPing;

    /// <summary>The ping the HUD sampled last, in milliseconds.</summary>
    public static int lastPing;

    /// <summary>Real seconds since start-up when a hit on a body last landed; the HUD shows the marker for 0.5 s after it.</summary>
    public static float lastHitmarker = float.MinValue;
}
