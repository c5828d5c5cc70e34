namespace Tarnvel.Mods;

/// <summary>One task of the workshop queue.</summary>
public class CurrentWorkTask
{
    public EWorkAction action;

    /// <summary>For Install and Update the record made from the web record; for Delete the installed record.</summary>
    public WorkInfo item = new();

    /// <summary>Told true on success, false when the task is cancelled or dropped; several callers may be joined into it.</summary>
    public Action<bool>? result;

    /// <summary>
    /// Queued only to bring a server's mods up to date: a mod it installs stays switched off on disk
    /// (the player's own choice for an earlier copy is kept). Cleared when the player asks for the item too.
    /// </summary>
    internal bool forServer;

    public CurrentWorkTask()
    {
    }

    public CurrentWorkTask(EWorkAction action, WorkInfo item, Action<bool>? result)
    {
        this.action = action;
        this.item = item;
        this.result = result;
    }
}
