using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's first-person cameras (one instance per process).</summary>
public partial class Look : Behaviour
{
    /// <summary>The first-person view camera; none outside the game.</summary>
    public static Camera? view;

    /// <summary>The zoom (scope) camera; none outside the game.</summary>
    public static Camera? zoom;

    /// <summary>The requested look angle about the vertical axis, in degrees.</summary>
    public static float yaw;

    /// <summary>The look angle about the vertical axis applied this frame, in degrees.</summary>
    public static float yawReal;

    /// <summary>The look angle up (negative) or down, in degrees.</summary>
    public static float pitch;

    /// <summary>The camera's sideways lean, in degrees.</summary>
    public static float lean;

    /// <summary>Roll added to the camera as sway, in degrees; a hurt player's view kicks sideways through it.</summary>
    public static float swayRoll;
}
