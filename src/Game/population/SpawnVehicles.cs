using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's vehicle manager. The host builds a random fleet at the level's vehicle spawn points
/// on a fresh world (or loads the saved one), spawns every vehicle and saves them with the world; a
/// joining client asks for the whole collection. Every vehicle message goes through this manager's
/// view with the vehicle's handle first and is handed to that vehicle.
/// </summary>
public partial class SpawnVehicles : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>The scene's manager, or none.</summary>
    public static SpawnVehicles? tool;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    private static Transform? _model;

    /// <summary>Every vehicle of the world.</summary>
    public static VehicleData.Collection vehicles = new();

    /// <summary>The records by handle.</summary>
    public static readonly Dictionary<int, VehicleData> vehiclesDic = [];

    /// <summary>The collection has been loaded (host) or received (client).</summary>
    [NonSerialized] public bool ready;

    /// <summary>Spawn point category to the templates a fresh fleet picks from.</summary>
    public static readonly Dictionary<string, string[]> builtinCars = new(StringComparer.Ordinal)
    {
        ["civilianCar"] = ["truck_0", "van_0", "car_0", "car_1"],
        ["policeCar"] = ["policeCar_0"],
        ["fireCar"] = ["fireTruck_0"],
        ["militaryCar"] = ["humvee_0", "humvee_1", "apc_0"],
        ["medicalCar"] = ["medic_0"],
    };

    /// <summary>The level's "vehicles" object (where the manager itself sits), whose "spawns" hold the vehicle spawn points.</summary>
    public static Transform? model
    {
        get
        {
            if (_model is null || !_model) _model = (Level.root is { } root && root ? root.Transform.Find("vehicles") : null) ?? (tool is { } manager && manager ? manager.Transform : null);
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        _model = null;
        ClearRecords();
        // The manager lives in the level: it registers its own view and hears the ready event itself.
        if (LocalView is { ViewID: >= InteractionInterface.FirstSceneView and <= RpcPacket.LastViewWithMethod } view) MyNetwork.allNeutronViews[view.ViewID] = view;
        NetworkEvents.onReady += OnReady;
        NetworkEvents.onPlayerDisconnected += PlayerDisconnected;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onReady -= OnReady;
        NetworkEvents.onPlayerDisconnected -= PlayerDisconnected;
        if (CachedView is { } view && MyNetwork.allNeutronViews.TryGetValue(view.ViewID, out MyView? registered) && ReferenceEquals(registered, view))
            MyNetwork.allNeutronViews.Remove(view.ViewID);
        if (tool == this)
        {
            tool = null;
            ClearRecords();
        }
    }

    private static void ClearRecords()
    {
        vehicles = new VehicleData.Collection();
        vehiclesDic.Clear();
    }

    /// <summary>The session is ready: the host loads or builds its fleet, a client asks the host for it.</summary>
    public void OnReady()
    {
        if (Level.IsEditor) return;
        if (MyNetwork.IsMasterClient)
        {
            ready = true;
            DestroyLive();
            ClearRecords();
            VehicleData.Collection? stored = VehicleData.Collection.Parse(Savedata.loadVehicles());
            if (stored is { list.Count: > 0 })
            {
                vehicles = stored;
                vehicles.SpawnAll();
            }
            else
            {
                ResetVehicles();
            }
            return;
        }
        try
        {
            LocalView?.RPC(nameof(AskVehicles), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Host: a fresh random fleet at the level's vehicle spawn points, then saved.</summary>
    public void ResetVehicles()
    {
        if (!MyNetwork.IsMasterClient) return;
        if (model?.Find("spawns") is not { ChildCount: > 0 } spawns)
        {
            Log.Warning("spawns is NULL!");
            return;
        }
        DestroyLive();
        ClearRecords();
        int n = spawns.ChildCount;
        int count = Math.Min(Loot.getCars(), n);
        if (count < 1) return;
        int[] order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 0; i < n; i++)
        {
            int j = GameRandom.Range(i, n);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int k = 0; k < count; k++)
        {
            Transform point = spawns.GetChild(order[k]);
            if (!builtinCars.TryGetValue(point.GameObject.Name, out string[]? ids)) continue;
            Create(ids[GameRandom.Range(0, ids.Length)], point.Position, point.Rotation);
        }
        Save();
    }

    /// <summary>Host: stores every vehicle with the world at its current pose and condition.</summary>
    public static void Save()
    {
        if (!MyNetwork.IsMasterClient || vehicles?.list is not { Count: > 0 } list) return;
        foreach (VehicleData record in list)
        {
            if (record.spawned is not { } vehicle || !vehicle) continue;
            record.pos = vehicle.Transform.Position;
            record.rot = VehicleData.Store(vehicle.Transform.Rotation);
            record.health = vehicle.health;
            record.fuel = vehicle.fuel;
        }
        Savedata.saveVehicles(vehicles.ToString());
    }

    /// <summary>The live objects of the current collection go (a reload or a second answer must not leave strays).</summary>
    private static void DestroyLive()
    {
        foreach (VehicleData record in vehicles.list)
        {
            if (record.spawned is { } vehicle && vehicle) EngineObject.Destroy(vehicle.GameObject);
            record.spawned = null;
        }
    }

    /// <summary>Host: a player that left the session is taken off every vehicle.</summary>
    private void PlayerDisconnected(int player)
    {
        if (!MyNetwork.IsMasterClient) return;
        foreach (VehicleData record in vehicles.list)
        {
            if (record.spawned is { } vehicle && vehicle) vehicle.PlayerDisconnected(player);
        }
    }
}
