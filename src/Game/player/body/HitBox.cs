using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Marks a collider of a body with the body it belongs to and the limb it stands for.</summary>
public class HitBox : Behaviour
{
    /// <summary>The body that owns the collider: a player's avatar or a creature.</summary>
    public GameObject? root;

    public ELimb limb;
}
