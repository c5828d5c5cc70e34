using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>
/// The host's session of <see cref="AvatarWorld"/> on a flat 300 m square with the level's vehicle
/// manager; vehicles are made from the real templates. Ann (connection 2) sends as the relay
/// delivers; the host's own player stands off to the side.
/// </summary>
internal sealed class VehicleWorld : IDisposable
{
    public const int ManagerView = 208;

    public readonly AvatarWorld Avatars = new();
    public readonly SpawnVehicles Manager;
    public readonly Transform Spawns;
    private readonly GameObject ground;
    private readonly GameObject managerObject;

    public VehicleWorld()
    {
        ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Name = "ground";
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(300f, 1f, 300f);
        managerObject = new GameObject("vehicles");
        managerObject.AddComponent<MyView>().ViewID = ManagerView;
        Manager = managerObject.AddComponent<SpawnVehicles>();
        Manager.ready = true;
        Spawns = new GameObject("spawns").Transform;
        Spawns.SetParent(managerObject.Transform, worldPositionStays: false);
        foreach (Behaviour hold in Ann.GetComponentsInChildren<NetworkInterpolationTarget>(true)) hold.Enabled = false;
        Me.Transform.Position = new Vector3(-40f, 0f, -40f);
        Ann.Transform.Position = new Vector3(40f, 0f, 40f);
        Avatars.Host.StepSeconds(0.1);
    }

    public Player Me => Avatars.Mine;

    public Player Ann => Avatars.Ann;

    public HeadlessHost Host => Avatars.Host;

    public FakeNetworkManager Network => Avatars.Roster.Network;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>A vehicle of the template at the point, facing along +x of its own frame (yaw 0), set up and resting on the ground.</summary>
    public Vehicle Spawn(string id = "car_0", Vector3? at = null, int health = 800, int fuel = 100, float yaw = 0f)
    {
        GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + id)!;
        Quaternion rotation = Quaternions.Euler(0f, yaw, 0f) * template.Transform.Rotation;
        VehicleData record = SpawnVehicles.Create(id, health, fuel, at ?? Vector3.Zero, rotation, SpawnVehicles.UniqueColor())!;
        Seconds(0.1);
        return record.spawned!;
    }

    /// <summary>A vehicle message from another peer, as the relay delivers it.</summary>
    public void Receive(string method, int sender, params object[] args)
    {
        var packet = new RpcPacket(RpcTarget.TARGET, sender, ManagerView, RpcMethodCache.GetMethodId(typeof(SpawnVehicles), method), args);
        managerObject.GetComponent<MyView>()!.Receive(FakeNetworkManager.Relay(packet, sender));
    }

    /// <summary>The manager's calls sent so far: "target[:connection] method(args)".</summary>
    public List<string> Sent()
    {
        var calls = new List<string>();
        foreach (byte[] bytes in Network.SentBytes)
        {
            RpcPacket packet = RpcPacket.FromBytes(bytes);
            if (packet.viewId != ManagerView) continue;
            string name = typeof(SpawnVehicles).GetMethods().FirstOrDefault(m => RpcMethodCache.GetMethodId(typeof(SpawnVehicles), m.Name) == packet.method)?.Name ?? "?";
            string args = string.Join(",", (packet.args ?? []).Skip(name is nameof(SpawnVehicles.AddVehicle) or nameof(SpawnVehicles.TellVehicles) ? 0 : 1)
                .Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)));
            calls.Add((packet.target == RpcTarget.TARGET ? "TARGET:" + packet.connId : packet.target.ToString()) + " " + name + "(" + args + ")");
        }
        return calls;
    }

    public void ClearSent()
    {
        Network.Sent.Clear();
        Network.SentBytes.Clear();
    }

    /// <summary>A spawn point of the level named by its category.</summary>
    public void AddSpawnPoint(string category, Vector3 at)
    {
        var point = new GameObject(category);
        point.Transform.SetParent(Spawns, worldPositionStays: false);
        point.Transform.Position = at;
    }

    public void Dispose()
    {
        foreach (VehicleData record in SpawnVehicles.vehicles.list)
        {
            if (record.spawned is { } vehicle && vehicle) EngineObject.DestroyImmediate(vehicle.GameObject);
        }
        Movement.vehicle = null;
        Movement.isDriving = false;
        // The cockpit a seated player placed, and the wheel controllers the cars left in the world.
        foreach (GameObject left in GameObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).Where(g => g.Name is "Cockpit" or "front" or "back").ToArray())
        {
            if (left && left.Transform.Parent is null) EngineObject.DestroyImmediate(left);
        }
        EngineObject.DestroyImmediate(managerObject);
        SpawnVehicles.vehicles.Clear();
        SpawnVehicles.vehiclesDic.Clear();
        EngineObject.DestroyImmediate(ground);
        Avatars.Dispose();
        ServerSetting.map = 1;
        ServerSetting.pvp = true;
    }
}
