using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Carries a gun attachment's statistics on its view-model template.</summary>
public class Tactical : Behaviour
{
    public TacticalStats stats = new();
}
