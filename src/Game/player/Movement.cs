using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's movement (one per process).</summary>
public partial class Movement : Behaviour
{
    /// <summary>True while the local player drives a vehicle.</summary>
    public static bool isDriving;
}
