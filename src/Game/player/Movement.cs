using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's movement (one per process).</summary>
public partial class Movement : Behaviour
{
    /// <summary>True while the local player drives a vehicle.</summary>
    public static bool isDriving;

    /// <summary>True while the local player swims; the sea calms its waves meanwhile.</summary>
    public static bool isSwimming;

    /// <summary>True while the local player moves under its own power.</summary>
    public static bool isMoving;

    /// <summary>True while the local player is on a ladder.</summary>
    public static bool isClimbing;

    /// <summary>The local character's movement collider; switched off around a teleport or snap of the local avatar.</summary>
    public static CharacterController? control;
}
