namespace Tarnvel;

/// <summary>The dialog ids: 1, 2, 3, ... up to the largest int, then 1 again; close-all starts them at 1 again.</summary>
public class IdGenerator
{
    private int _id;

    /// <summary>Counts the restarts, so a descriptor can tell an id from before the last close-all.</summary>
    internal int Run { get; private set; }

    public int Next()
    {
        if (_id == int.MaxValue) _id = 0;
        _id++;
        return _id;
    }

    public void Clear()
    {
        _id = 0;
        Run++;
    }

    internal void Assign(DialogPanel panel)
    {
        panel.guid = Next();
        panel.idRun = Run;
    }
}
