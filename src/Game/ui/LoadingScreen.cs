namespace Tarnvel;

/// <summary>
/// The busy overlay's shared state: how many operations are pending and the line of text under the
/// spinner. Menu and dialog requests bracket themselves with <see cref="AddQueue"/> and
/// <see cref="RemoveQueue"/>; loaders and the web client write progress to <see cref="text"/>.
/// The overlay's canvas, spinner and scene poll join this class with the UI toolkit.
/// </summary>
public static class LoadingScreen
{
    /// <summary>A pending count untouched this long (seconds of the game clock) is dropped by one at the overlay's next poll.</summary>
    public const double QueueExpirySeconds = 30;

    /// <summary>Pending operations; never below 0.</summary>
    public static int loadingQueue;

    /// <summary>When the pending count expires: 30 s after the last add or remove, on the game clock.</summary>
    public static double lastQueue;

    private static string currentText = "";

    /// <summary>The line under the indicator; kept until the pending count falls to 0 or someone writes another.</summary>
    public static string text
    {
        get => currentText;
        set => currentText = value ?? "";
    }

    public static void AddQueue()
    {
        loadingQueue++;
        lastQueue = UpdateManager.timeSinceStartup + QueueExpirySeconds;
    }

    /// <summary>One pending operation less; the text is cleared when the last one ends. An unmatched call leaves the count at 0.</summary>
    public static void RemoveQueue()
    {
        loadingQueue--;
        lastQueue = UpdateManager.timeSinceStartup + QueueExpirySeconds;
        if (loadingQueue < 0)
        {
            loadingQueue = 0;
            return;
        }
        if (loadingQueue == 0) text = "";
    }
}
