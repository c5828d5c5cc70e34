using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's trigger volume on a vehicle: a driven vehicle going forward faster than 5 m/s kills
/// the players (with pvp) and creatures it runs over. The speed is the one the host measures on its
/// own copy, never what the driver reports.
/// </summary>
public class Bumper : Behaviour
{
    public const float KillSpeed = 5f;
    public const string RunOverText = "You were run over by ";

    protected override void Awake()
    {
        if (!MyNetwork.IsMasterClient) EngineObject.Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    /// <summary>What the bumper does to a collider entering it.</summary>
    public void Hit(Collider other)
    {
        if (!MyNetwork.IsMasterClient || other is null || !other) return;
        if (Transform.Parent?.GameObject.GetComponent<Vehicle>() is not { } vehicle || !vehicle) return;
        if (vehicle.lastSpeed <= 0 || vehicle.hostSpeed <= KillSpeed || vehicle.Driver == -1) return;
        Vector3 victim;
        if (other.CompareTag(Player.EnemyTag) || other.CompareTag("Player"))
        {
            if (!ServerSetting.pvp) return;
            GameObject? owner = other.CompareTag("Player") ? other.GameObject : OwnerFinder.getOwner(other.GameObject);
            if (owner?.GetComponent<Player>() is not { } player || !player || player.vehicle) return;
            if (owner.GetComponent<Life>() is not { dead: false } life) return;
            if (NetworkUserList.getUserFromPlayer(vehicle.Driver) is not { } driver) return;
            NetworkUser? target = player.owner;
            if (!string.IsNullOrEmpty(driver.friend) && driver.friend == target?.friend) return;
            NetworkHandler.offsetReputation(vehicle.Driver, (target?.reputation ?? 0) < 0 ? 1 : -1);
            life.damage(1000, RunOverText + driver.name + "!");
            victim = owner.Transform.Position;
        }
        else if (other.CompareTag("Animal"))
        {
            if (OwnerFinder.getOwner(other.GameObject)?.GetComponent<AI>() is not { } creature || !creature) return;
            creature.damage(1000);
            victim = creature.Transform.Position;
        }
        else
        {
            return;
        }
        NetworkSounds.askSound("Sounds/Impacts/flesh", victim + Vector3.UnitY, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        NetworkEffects.askEffect("Effects/flesh", victim + Vector3.UnitY, Quaternion.Identity, -1f);
    }
}
