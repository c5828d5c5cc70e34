using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The repair torch: mends vehicles by 1 a step and burns players and creatures while the fire key is held.</summary>
public partial class Repair : PoweredTool
{
    public const string RepairEffect = "Effects/repair";
    public const string FlameChild = "bluefire";

    /// <summary>Metres apart below which the flame reaches another player.</summary>
    public const float BurnReach = 10f;

    /// <summary>The last step's ray; one record for every torch.</summary>
    public static RaycastHit hit;

    protected override float PlayerReach => BurnReach;

    protected override string DeathMessage(string limb, string item, string holder) =>
        "You were burned in the " + limb + " with the " + item.ToLowerInvariant() + " by " + holder + "!";

    public override void startPrimary()
    {
        base.startPrimary();
        Flame()?.Play();
    }

    public override void stopPrimary()
    {
        base.stopPrimary();
        Flame()?.Stop();
    }

    private static ParticleSystem? Flame() =>
        Equipment.model is { } held && held ? FindChild(held.Transform, FlameChild)?.GameObject.GetComponent<ParticleSystem>() : null;

    private static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindChild(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public override void Step()
    {
        UseSound(0.25f);
        if (!StepRay(out hit) || hit.Collider is not { } collider) return;
        NetworkEffects.askEffect(RepairEffect, hit.Point + hit.Normal * 0.05f, Facing(hit.Normal), -1f);
        GameObject aimed = collider.GameObject;
        float now = Time.RealtimeSinceStartup;
        switch (aimed.Tag)
        {
            case Player.EnemyTag:
                if (AimPlayer(aimed)) GameUI.lastHitmarker = now;
                return;
            case "Animal":
                if (AimAnimal(aimed)) GameUI.lastHitmarker = now;
                return;
            case "Vehicle":
                if (aimed.GetComponent<Vehicle>() is not { } vehicle || vehicle.exploded || vehicle.health >= vehicle.maxHealth) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingVehicle), vehicle.h);
                return;
        }
    }

    /// <summary>Host: a vehicle within the living holder's reach that has not exploded gains 1 health, whatever pvp is.</summary>
    [PunRPC]
    public void swingVehicle(int id, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingVehicle)) is not { } held) return;
        if (SpawnVehicles.Live(id) is not { exploded: false } vehicle) return;
        if (!NearHolder(vehicle.Transform.Position, held.range + Melee.ReachSlack + Melee.VehicleSlack)) return;
        vehicle.heal(1);
    }
}
