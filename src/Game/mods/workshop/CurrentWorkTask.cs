namespace Tarnvel.Mods;

/// <summary>One task of the workshop queue.</summary>
public class CurrentWorkTask
{
    public EWorkAction action;
    public WorkInfo item = new();

    /// <summary>Told true on success, false when the task is cancelled or dropped.</summary>
    public Action<bool>? result;
}
