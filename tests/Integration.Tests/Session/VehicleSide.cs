using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Vehicles on a peer set up by <see cref="PlaySide"/>: a flat field high above the map, a car the
/// host adds there, getting in and out, a held throttle, and what this peer believes about the car.
/// Plain values in and out.
/// </summary>
public static class VehicleSide
{
    public const float FieldHeight = 300f;

    private static GameObject? ground;

    /// <summary>A flat 260 m field whose top is at <see cref="FieldHeight"/>, clear of everything on the map.</summary>
    public static void Field()
    {
        LocalRig.Freeze();
        ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Name = "track";
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0f, FieldHeight - 0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(260f, 1f, 260f);
    }

    /// <summary>Host: a car at the point of the field, facing +x; its handle.</summary>
    public static int AddCar(float x, float z)
    {
        GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + "car_0")!;
        VehicleData record = SpawnVehicles.Create("car_0", 800, 150, new Vector3(x, FieldHeight, z), Quaternions.Euler(0f, 90f, 0f) * template.Transform.Rotation, SpawnVehicles.UniqueColor())!;
        return record.h;
    }

    public static bool Has(int handle) => SpawnVehicles.Live(handle) is not null;

    /// <summary>Stands the local player beside the car (the host lets only players at the door in).</summary>
    public static void Approach(int handle)
    {
        if (Player.modelTransform is { } me && me) me.Position = Door(handle);
    }

    /// <summary>Host: puts that player at the car's door, as a teleport would; the player's own device then approaches by itself.</summary>
    public static void BringToDoor(int handle, string accountId) => HostMoves.To(NetworkUserList.getUserFromID(accountId)!.model!, Door(handle));

    private static Vector3 Door(int handle) => SpawnVehicles.Live(handle)!.Transform.Position + new Vector3(0f, 0.5f, 3f);

    /// <summary>Whether this peer shows the player's avatar at the car's door.</summary>
    public static bool AtDoor(int handle, int player) =>
        NetworkUserList.getModelFromPlayer(player) is { } avatar && avatar && Vector3.Distance(avatar.Transform.Position, SpawnVehicles.Live(handle)!.Transform.Position) < 6f;

    /// <summary>The interact key on the car: in, or out when seated.</summary>
    public static void Use(int handle) => SpawnVehicles.Live(handle)!.trigger();

    public static void Swap(int handle, int seat) => SpawnVehicles.Live(handle)!.Swap(seat);

    public static bool Driving() => Movement.isDriving;

    /// <summary>The seats as this peer knows them: connection ids, 0 for empty, "a,b,c,d".</summary>
    public static string Seats(int handle) => string.Join(",", SpawnVehicles.Live(handle)!.passengers.Select(p => (p?.player ?? 0).ToString(CultureInfo.InvariantCulture)));

    /// <summary>Where this peer shows the car: "x,y,z".</summary>
    public static string Where(int handle)
    {
        Vector3 p = SpawnVehicles.Live(handle)!.Transform.Position;
        return string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture)));
    }

    public static Vector3 Point(string where)
    {
        float[] v = where.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Holds the pedal: the car gets this thrust (and steering) every frame until told otherwise.</summary>
    public static void Throttle(int handle, float turn, float thrust)
    {
        Vehicle car = SpawnVehicles.Live(handle)!;
        Pedal pedal = car.GetComponent<Pedal>() ?? car.GameObject.AddComponent<Pedal>();
        pedal.turn = turn;
        pedal.thrust = thrust;
    }

    /// <summary>A forged report: this peer claims the car stands somewhere else.</summary>
    public static void Forge(int handle, float x, float y, float z) =>
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.updatePosition), handle, new Vector3(x, y, z), Quaternion.Identity);

    public static void Stop()
    {
        if (ground) EngineObject.DestroyImmediate(ground!);
        ground = null;
    }

    /// <summary>The driver's foot: what the movement code would hand the car each frame.</summary>
    public sealed class Pedal : Behaviour
    {
        public float turn, thrust;

        protected override void Update()
        {
            if (GetComponent<Vehicle>() is { } car && car.LocalDriving) car.drive(turn, thrust);
        }
    }
}
