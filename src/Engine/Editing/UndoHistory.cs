namespace Corvanth.Engine.Editing;

/// <summary>
/// The command-based undo and redo list of an editing session. Recording a command drops what redo
/// would have reached; the oldest commands fall off past <see cref="Capacity"/>.
/// </summary>
public sealed class UndoHistory
{
    private readonly List<IUndoCommand> done = [];
    private readonly List<IUndoCommand> undone = [];

    public int Capacity { get; set; } = 256;

    public int UndoCount => done.Count;
    public int RedoCount => undone.Count;

    /// <summary>Keeps a change that has already been made.</summary>
    public void Record(IUndoCommand command)
    {
        undone.Clear();
        done.Add(command);
        int over = done.Count - Math.Max(1, Capacity);
        if (over > 0) done.RemoveRange(0, over);
    }

    /// <summary>Takes back the newest change; false when there is none.</summary>
    public bool Undo()
    {
        if (done.Count == 0) return false;
        IUndoCommand command = done[^1];
        done.RemoveAt(done.Count - 1);
        undone.Add(command);
        Run(command.Undo);
        return true;
    }

    /// <summary>Makes the last undone change again; false when there is none.</summary>
    public bool Redo()
    {
        if (undone.Count == 0) return false;
        IUndoCommand command = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        done.Add(command);
        Run(command.Redo);
        return true;
    }

    public void Clear()
    {
        done.Clear();
        undone.Clear();
    }

    // A command whose objects have gone must not break the rest of the history.
    private static void Run(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error("An undo step failed: " + e.Message);
        }
    }
}
