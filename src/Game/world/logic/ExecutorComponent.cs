using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Runs map functions: those on its own object and those registered anywhere on the map under <see cref="functionIds"/>.</summary>
public class ExecutorComponent : Behaviour
{
    public string[] functionIds = [];

    private FunctionComponent[] localFunctions = [];

    protected override void Awake()
    {
        FunctionComponent[] own = GetComponents<FunctionComponent>();
        if (own.Length > 0) localFunctions = own;
    }

    /// <summary>Runs every function of its own object that still exists, in component order, then the registered functions named by <see cref="functionIds"/> in order; unknown ids are skipped.</summary>
    public void Execute()
    {
        foreach (FunctionComponent local in localFunctions)
        {
            if (local) local.Execute();
        }
        foreach (string functionId in functionIds ?? [])
        {
            if (functionId is null) continue;
            if (FunctionComponent.functions.TryGetValue(functionId, out FunctionComponent? function) && function) function.Execute();
        }
    }

    /// <summary>Whether one of the functions it runs is a teleport that puts the player at <paramref name="to"/>.</summary>
    public bool RunsTeleportTo(Vector3 to)
    {
        foreach (FunctionComponent local in localFunctions)
        {
            if (local is TeleportFunction teleport && teleport && teleport.Leads(to)) return true;
        }
        foreach (string functionId in functionIds ?? [])
        {
            if (functionId is null) continue;
            if (FunctionComponent.functions.TryGetValue(functionId, out FunctionComponent? function) && function is TeleportFunction teleport && teleport && teleport.Leads(to)) return true;
        }
        return false;
    }
}
