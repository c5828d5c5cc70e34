namespace Tarnvel;

/// <summary>
/// The gun's flags that movement and the camera read. So far only the aiming state; firing,
/// attachments and their host handlers come with the gun's own behaviour.
/// </summary>
public partial class Gun
{
    /// <summary>The local player aims down the sights.</summary>
    public static bool aiming;

    /// <summary>The sight in use draws its picture through the scope camera.</summary>
    public static bool dualrender;
}
