using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The vehicle registry. So far its save entry; vehicles come with the population subsystem.</summary>
public partial class SpawnVehicles : Behaviour
{
    /// <summary>Host: stores all vehicles. With no vehicles there is nothing to store.</summary>
    public static void Save()
    {
    }
}
