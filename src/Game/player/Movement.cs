using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's movement (one per process).</summary>
public partial class Movement : Behaviour
{
    /// <summary>True while the local player drives a vehicle.</summary>
    public static bool isDriving;

    /// <summary>The local character's movement collider; switched off around a teleport or snap of the local avatar.</summary>
    public static CharacterController? control;
}
