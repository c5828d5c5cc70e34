using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's stance (one per process). So far the state that the avatar replicates; the stance changes come with movement.</summary>
public partial class Stance : Behaviour
{
    /// <summary>0 stand, 1 crouch, 2 prone.</summary>
    public static int state;
}
