namespace VyxScriptUtils;

/// <summary>
/// A script-level event. Scripts pass the name of one of their methods with one parameter; the
/// interpreter turns it into a delegate, so a later <see cref="Invoke"/> calls that method.
/// </summary>
public class ActionWrapper
{
    public Action<object?>? output;

    public ActionWrapper() { }

    public ActionWrapper(Action<object?>? o)
    {
        output = o;
    }

    /// <summary>Calls every subscriber with <paramref name="r"/>; nothing when there is none.</summary>
    public void Invoke(object? r) => output?.Invoke(r);

    public void Subscribe(Action<object?> o) => output += o;

    /// <summary>
    /// Removes a subscriber. A script method name makes a new delegate each time, equal to no earlier
    /// one, so it removes nothing; use <see cref="Set"/> to replace the chain.
    /// </summary>
    public void Unsubscribe(Action<object?> o) => output -= o;

    public void Set(Action<object?>? o) => output = o;
}
