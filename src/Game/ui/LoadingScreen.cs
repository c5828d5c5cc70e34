namespace Tarnvel;

/// <summary>The global busy overlay: a count of pending operations and a progress line.</summary>
public static class LoadingScreen
{
    private static int queue;

    /// <summary>The progress line shown on the overlay.</summary>
    public static string text = "";

    public static int Queue => queue;

    public static void AddQueue() => queue++;

    public static void RemoveQueue()
    {
        if (queue > 0) queue--;
    }
}
