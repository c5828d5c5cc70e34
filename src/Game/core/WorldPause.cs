using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Holds the world still while the player alone in an offline session sits in the pause menu: game
/// time stops (physics, animation, the game clock) and the registered behaviours that are not
/// <see cref="IRunsWhilePaused"/> wait, so no zombie, vital or vehicle moves on. With anyone else in
/// the session the world goes on, as it must for them.
/// </summary>
public static class WorldPause
{
    private static float keptTimeScale = 1f;

    public static bool IsPaused { get; private set; }

    /// <summary>Only an offline session with the local player alone may stop its world.</summary>
    public static bool CanPause => MyNetwork.IsOffline && NetworkUserList.users.Count <= 1;

    public static void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        keptTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>The world goes on where it stopped; nothing happens when it was not paused.</summary>
    public static void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = keptTimeScale;
    }
}
