namespace Corvanth.Engine;

/// <summary>A piece of work that finishes on a later frame (a scene load); routines can yield it.</summary>
public class AsyncOperation
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Ends an operation that will never run (the engine was reset under it): done, with no one told.</summary>
    internal void Abandon() => IsDone = true;
}
