using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A map function: something executors run, on their own object or anywhere on the map by <see cref="id"/>.</summary>
public class FunctionComponent : Behaviour
{
    /// <summary>The id other executors call this function by; empty for none.</summary>
    public string id = "";

    /// <summary>Runs the function.</summary>
    public virtual void Execute()
    {
    }
}
