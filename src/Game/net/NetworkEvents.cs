namespace Tarnvel;

/// <summary>
/// Session events. A raise calls the subscribers in subscription order, as they were when the raise
/// began, so handlers may subscribe or unsubscribe while it runs. The menu clears them all before
/// the next session.
/// </summary>
public static class NetworkEvents
{
    public static event Action? onDisconnected;

    public static event Action<int>? onPlayerConnected;

    public static event Action<int>? onPlayerDisconnected;

    public static event Action? onReady;

    public static event Action? onRegionUpdate;

    public static void triggerOnDisconnected() => onDisconnected?.Invoke();

    public static void triggerOnPlayerConnected(int player) => onPlayerConnected?.Invoke(player);

    public static void triggerOnPlayerDisconnected(int player) => onPlayerDisconnected?.Invoke(player);

    public static void triggerOnReady() => onReady?.Invoke();

    public static void triggerOnRegionUpdate() => onRegionUpdate?.Invoke();

    /// <summary>Drops every subscriber of every event.</summary>
    public static void clear()
    {
        onDisconnected = null;
        onPlayerConnected = null;
        onPlayerDisconnected = null;
        onReady = null;
        onRegionUpdate = null;
    }
}
