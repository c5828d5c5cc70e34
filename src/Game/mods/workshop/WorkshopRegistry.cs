namespace Tarnvel.Mods;

/// <summary>The installed workshop items and the queue of tasks on them.</summary>
public static class WorkshopRegistry
{
    /// <summary>Raised with each successfully completed task.</summary>
    public static event Action<CurrentWorkTask>? onTaskComplete;

    internal static void RaiseTaskComplete(CurrentWorkTask task) => onTaskComplete?.Invoke(task);
}
