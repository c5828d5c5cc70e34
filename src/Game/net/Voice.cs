namespace Tarnvel;

/// <summary>The local player's voice chat; the HUD shows the microphone while it sends.</summary>
public static class Voice
{
    /// <summary>True while the local player's voice goes out.</summary>
    public static bool sending;
}
