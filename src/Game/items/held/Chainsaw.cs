/*
 * Runs the saw in two halves. On the holder's device, each step shakes the arms, casts a ray and,
 * by the tag of what it struck, sends the matching swing request, while the hit markers appear at
 * once without waiting for an answer. On the host, the swing methods look up the holder's tool
 * again, measure the distance themselves and only then apply damage. Players and creatures go
 * through the inherited aim helpers instead of a swing method here.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The chainsaw: cuts trees, players, creatures, barricades, building pieces and vehicles while the fire key is held.</summary>
public partial class Chainsaw : PoweredTool
{
    /// <summary>What one step chops off a tree, whatever the tool's flags.</summary>
    public const int ChopAmount = 3;

    /// <summary>How far the arms shake each step, each way along each axis.</summary>
    public const float Shake = 0.02f;

    /// <summary>The last step's ray; one record for every chainsaw.</summary>
    public static RaycastHit hit;

    protected override float PlayerReach => Melee.PlayerReach;

    protected override string DeathMessage(string limb, string item, string holder) =>
        "You were chopped in the " + limb + " with the " + item + " by " + holder + "!";

    /// <summary>
    /// Sound and impact effect come before the target is chosen, so they also play on surfaces the
    /// saw cannot damage, such as a rock.
    /// </summary>
    public override void Step()
    {
        // The offsets are overwritten, not added up, so the arms never drift further than Shake
        // from rest.
        Viewmodel.offset_x = GameRandom.Range(-Shake, Shake);
        Viewmodel.offset_y = GameRandom.Range(-Shake, Shake);
        Viewmodel.offset_z = GameRandom.Range(-Shake, Shake);
        UseSound(0.25f);
        if (!StepRay(out hit) || hit.Collider is not { } collider) return;
        (string? effect, string? sound) = Melee.ImpactOf(collider, hit.Point);
        if (sound is not null) NetworkSounds.askSound(sound, hit.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        // Lifted 0.05 along the normal so the effect does not sink into the surface.
        if (effect is not null) NetworkEffects.askEffect(effect, hit.Point + hit.Normal * 0.05f, Facing(hit.Normal), -1f);
        GameObject aimed = collider.GameObject;
        float now = Time.RealtimeSinceStartup;
        switch (aimed.Tag)
        {
            case "Resource":
                // A rock is no work for a saw, and says nothing.
                if (aimed.Name.StartsWith("rock", StringComparison.Ordinal)) return;
                // The number comes from the parent's name; the host turns it back into "resource_"
                // plus the index to find the same object.
                if (Melee.ResourceIndex(aimed.Transform.Parent?.GameObject.Name) is not { } index) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingResource), index);
                return;
            case "Barricade":
                // The collider is a child of the barricade, whose own position is what the host
                // looks it up by.
                if (aimed.Transform.Parent is not { } barricade) return;
                GameUI.lastStructmarker = now;
                Request(nameof(swingBarricade), barricade.Position);
                return;
            case "Structure":
                if (aimed.Transform.Parent is not { } structure) return;
                GameUI.lastStructmarker = now;
                Request(nameof(swingStructure), structure.Position);
                return;
            case Player.EnemyTag:
                if (AimPlayer(aimed)) GameUI.lastHitmarker = now;
                return;
            case "Animal":
                if (AimAnimal(aimed)) GameUI.lastHitmarker = now;
                return;
            case "Vehicle" when ServerSetting.pvp:
                // A vehicle with no health left gets neither marker nor request.
                if (aimed.GetComponent<Vehicle>() is not { health: > 0 } vehicle) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingVehicle), vehicle.h);
                return;
        }
    }

    /// <summary>
    /// Host: a barricade within building reach loses a quarter of Strength times the tool's damage,
    /// cut to a whole number: a product of 30 gives 7.5, so 7.
    /// </summary>
    [PunRPC]
    public void swingBarricade(System.Numerics.Vector3 position, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingBarricade)) is not { } held || !NearHolder(position, Melee.BuildingReach)) return;
        SpawnBarricades.damage(position, (int)(Strength * held.damage * 0.25f));
    }

    /// <summary>
    /// Host: the same quarter share and reach check, for building pieces.
    /// </summary>
    [PunRPC]
    public void swingStructure(System.Numerics.Vector3 position, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingStructure)) is not { } held || !NearHolder(position, Melee.BuildingReach)) return;
        SpawnStructures.damage(position, (int)(Strength * held.damage * 0.25f));
    }

    /// <summary>Host: a tree (never a rock) within the saw's reach loses 3, whatever the tool's flags.</summary>
    [PunRPC]
    public void swingResource(int index, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingResource)) is not { } held || index < 0) return;
        Transform? resource = SpawnResources.model?.Find("resource_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (resource is null || resource.ChildCount == 0) return;
        // Checked again because the request carries only an index, which could name a rock.
        if (resource.GetChild(0).GameObject.Name.StartsWith("rock", StringComparison.Ordinal)) return;
        if (!NearHolder(resource.Position, held.range + Melee.ReachSlack)) return;
        SpawnResources.chop(index, ChopAmount, GameObject);
    }

    /// <summary>
    /// Host: a live vehicle loses a fifth of the product, so 30 gives 6, and only with pvp on.
    /// </summary>
    [PunRPC]
    public void swingVehicle(int id, PhotonMessageInfo info)
    {
        if (Holder(info, nameof(swingVehicle)) is not { } held || !ServerSetting.pvp) return;
        if (SpawnVehicles.Live(id) is not { } vehicle) return;
        // Distance runs to the vehicle's single position, not its nearest side, hence the extra
        // slack.
        if (!NearHolder(vehicle.Transform.Position, held.range + Melee.ReachSlack + Melee.VehicleSlack)) return;
        vehicle.damage((int)(Strength * held.damage * 0.2f));
    }
}
