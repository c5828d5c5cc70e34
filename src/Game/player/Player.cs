using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The player character (one component per player object).</summary>
public partial class Player : Behaviour
{
    /// <summary>The local player's component; none while no local player object exists (before spawning, in menus).</summary>
    public static Player? model;
}
