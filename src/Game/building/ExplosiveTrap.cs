using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A buried charge: the local player who steps on it asks the host to set it off.</summary>
public class ExplosiveTrap : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) InteractionInterface.sendExplosiveTrap(Transform.Parent?.Position ?? Transform.Position);
    }
}
