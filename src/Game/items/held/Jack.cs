using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The car jack: gives a standing, empty vehicle within 5 m an upward push with a random roll. It is not spent.</summary>
public partial class Jack : Useable
{
    public static readonly Vector3 Lift = new(0f, 11f, 0f);

    [NonSerialized] public float startedUse = float.MaxValue;
    [NonSerialized] public GameObject? target;
    [NonSerialized] public bool done;
    [NonSerialized] public RaycastHit hit;

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        if (!AimRay(ToolReach, Refillable.WaterMask, out hit) || hit.Collider is not { } collider || !collider) return;
        if (collider.GameObject.Tag != "Vehicle" || collider.GameObject.GetComponent<Vehicle>() is not { lastSpeed: 0 }) return;
        target = collider.GameObject;
        UseSound(0.5f);
        Equipment.busy = true;
        startedUse = Now;
        Viewmodel.play("use");
    }

    public override void tick()
    {
        if (done || Now - startedUse <= ClipLength("use")) return;
        done = true;
        if (target is not null && target && target.GetComponent<MyView>() is { } view) Request(nameof(useVehicle), view.ViewID);
        Equipment.dequip();
    }

    /// <summary>Host: the vehicle of the view, standing still with every seat empty and within the living holder's reach, is pushed up and rolled.</summary>
    [PunRPC]
    public void useVehicle(int id, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(useVehicle))) return;
        if (MyView.Find(id) is not { } view || !view || view.GetComponent<Vehicle>() is not { } vehicle) return;
        if (vehicle.lastSpeed != 0 || !NearHolder(vehicle.Transform.Position, ToolReach + HostSlack + Melee.VehicleSlack)) return;
        foreach (object? seated in vehicle.passengers)
        {
            if (seated is not null) return;
        }
        Push(vehicle);
    }

    /// <summary>An impulse up and a turn about x of a whole number from -11 to 10.</summary>
    public static void Push(Vehicle vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is not { } body) return;
        body.AddForce(Lift, ForceMode.Impulse);
        int k = GameRandom.Range(-11, 11);
        // An impulse turn on a body of unit inertia per kilogram.
        body.AngularVelocity += new Vector3(k, 0f, 0f) / MathF.Max(body.Mass, 1e-3f);
    }
}
