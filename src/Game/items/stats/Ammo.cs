using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Carries an ammunition item's statistics on its view-model template.</summary>
public class Ammo : Behaviour
{
    public AmmoStats stats = new();
}
