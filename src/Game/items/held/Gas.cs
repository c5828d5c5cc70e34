using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The gas can: full ("f") it fills a vehicle's tank, empty ("e") it siphons one or is refilled at a
/// gas tank or pump, always within 5 m of the holder.
/// </summary>
public partial class Gas : Useable
{
    public const int GasCan = 20000;

    /// <summary>Fuel one can holds.</summary>
    public const int CanFuel = 50;

    public const string Full = "f", Empty = "e";

    [NonSerialized] public GameObject? target;
    [NonSerialized] public RaycastHit hit;

    private Action? used;

    /// <summary>A fuel source of the level: an object whose name begins with "gastank" or "gaspump", in any case.</summary>
    public static bool IsFuelSource(string? name) =>
        name is not null && (name.StartsWith("gastank", StringComparison.OrdinalIgnoreCase) || name.StartsWith("gaspump", StringComparison.OrdinalIgnoreCase));

    public override void equip() => EquipStep();

    public override void dequip() => Interact.hint = "";

    public override void tick() => Interact.hint = HeldState == Full ? "Full" : "Empty";

    public override void startPrimary()
    {
        if (!AimRay(ToolReach, RayMasks.STATIC_GAS, out hit) || hit.Collider is not { } collider || !collider) return;
        if (Choose(HeldState, collider.GameObject) is null) return;
        target = collider.GameObject;
        UseSound(0.5f);
        Equipment.busy = true;
        used ??= Used;
        Viewmodel.play("use", used);
    }

    /// <summary>What a can of that state does to the object: "fill", "siphon", "refill", or nothing.</summary>
    public static string? Choose(string state, GameObject aimed)
    {
        if (aimed.Tag == "Vehicle" && aimed.GetComponent<Vehicle>() is { } vehicle)
        {
            if (state == Full && vehicle.fuel < vehicle.maxFuel) return "fill";
            if (state == Empty && vehicle.fuel >= CanFuel) return "siphon";
            return null;
        }
        return state == Empty && IsFuelSource(aimed.Name) ? "refill" : null;
    }

    private void Used()
    {
        if (!this) return;
        Point2 slot = Equipment.equipped;
        if (target is not null && target)
        {
            if (target.Tag == "Vehicle" && target.GetComponent<Vehicle>() is { } vehicle) Request(nameof(useVehicle), vehicle.h, slot.x, slot.y);
            else if (IsFuelSource(target.Name)) Request(nameof(useTank), slot.x, slot.y);
        }
        Equipment.dequip();
    }

    /// <summary>Host: an empty can in the living holder's hand, next to a fuel source, is filled.</summary>
    [PunRPC]
    public void useTank(int slot_x, int slot_y, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(useTank)) || !HeldCell(slot_x, slot_y, out ClientItem cell) || cell.id != GasCan) return;
        if (cell.state != Empty || !FuelSourceNear()) return;
        SetCellState(slot_x, slot_y, Full);
    }

    /// <summary>Host: a full can fills a vehicle within reach by 50 (as much as fits) and is then empty; an empty one siphons 50 from a vehicle that has them.</summary>
    [PunRPC]
    public void useVehicle(int id, int slot_x, int slot_y, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(useVehicle)) || !HeldCell(slot_x, slot_y, out ClientItem cell) || cell.id != GasCan) return;
        if (SpawnVehicles.Live(id) is not { } vehicle || !NearHolder(vehicle.Transform.Position, ToolReach + HostSlack + Melee.VehicleSlack)) return;
        if (cell.state == Full)
        {
            vehicle.fill(CanFuel);
            SetCellState(slot_x, slot_y, Empty);
        }
        else if (cell.state == Empty && vehicle.fuel >= CanFuel)
        {
            vehicle.burn(CanFuel);
            SetCellState(slot_x, slot_y, Full);
        }
    }

    private static readonly Collider[] Around = new Collider[32];

    /// <summary>Host: a gas tank or pump stands within reach of the holder.</summary>
    private bool FuelSourceNear()
    {
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, ToolReach + HostSlack, Around, RayMasks.STATIC_GAS);
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            if (Around[i] is { } near && near && IsFuelSource(near.GameObject.Name)) found = true;
        }
        Array.Clear(Around);
        return found;
    }
}
