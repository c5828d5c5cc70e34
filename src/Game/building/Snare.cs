using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A wire loop: the local player who walks in is hurt and, where players may hurt each other, has broken legs.</summary>
public class Snare : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        InteractionInterface.sendTrap(Transform.Parent?.Position ?? Transform.Position);
        if (ServerSetting.pvp) Player.life?.sendBones();
        Trap.Hurt("Sounds/Barricades/snare");
    }
}
