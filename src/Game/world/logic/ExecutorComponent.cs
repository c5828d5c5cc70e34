using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Runs map functions: those on its own object and those registered anywhere on the map under <see cref="functionIds"/>.</summary>
public class ExecutorComponent : Behaviour
{
    public string[] functionIds = [];
}
