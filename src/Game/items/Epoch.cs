using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The game clock in whole seconds: a base the menu sets from the server, plus the real time since start-up.</summary>
public static class Epoch
{
    /// <summary>The base in seconds; -1 until the menu sets it.</summary>
    public static int serverTime = -1;

    public static int getSeconds() => serverTime + (int)Time.RealtimeSinceStartupAsDouble;
}
