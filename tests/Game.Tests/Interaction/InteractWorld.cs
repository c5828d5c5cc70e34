using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Construction;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Interaction;

/// <summary>
/// The barricade registry and the interaction hub of <see cref="BuildingWorld"/>, with placed
/// objects of every kind the hub serves: each model's "model" carries the kind's component and a
/// collider on the barricade layer, a campfire its "fire" light, a lamp its "light_0". The host
/// stands in cell (16, 16), so the models there are built; players join as in a real session.
/// </summary>
internal sealed class InteractWorld : IDisposable
{
    public const int Bed = 16004;
    public const int Door = 16001;
    public const int Campfire = 16013;
    public const int Generator = 16011;
    public const int Lamp = 16008;
    public const int Strongbox = 16012;
    public const int Note = 16014;
    public const int Crop = 22000;
    public const int Gun = 7009;
    public const int Fertiliser = 27000;

    /// <summary>What the crop gives when it is harvested: it lies in the world, so it needs a world model.</summary>
    public static readonly int Produce = HarvestStats.getCrop(Crop);

    private static readonly int[] Ids = [Bed, Door, Campfire, Generator, Lamp, Strongbox, Note, Crop, Gun, Fertiliser, Produce];

    public InteractWorld(FakeNetworkManager network)
    {
        Building = new BuildingWorld(network);
        Hub = InteractionInterface.tool!;
        HubView = Hub.GameObject.GetComponent<MyView>()!;
        Add<Bed>(Bed, new BarricadeStats { health = 100 });
        Add<Door>(Door, new BarricadeStats { health = 400, state = Template(StateType.PlayerId, StateType.FriendHash, "f", "") });
        Add<Campfire>(Campfire, new BarricadeStats { health = 100, state = Template("f") }, "fire");
        Add<Generator>(Generator, new BarricadeStats { health = 400, state = Template("f") });
        Add<Lamp>(Lamp, new BarricadeStats { health = 150, state = Template("f") }, "light_0");
        Add<LockedCrate>(Strongbox, new BarricadeStats { health = 800, storage = true, capacity = 3, state = Template(StateType.PlayerId, StateType.FriendHash, "", "") });
        Add<Note>(Note, new BarricadeStats { health = 80 });
        Add<Harvest>(Crop, new BarricadeStats { health = 20 }, type: EItemType.seed);
        ItemsLoader.database[Gun] = new ItemData { id = Gun, itemStats = new ItemStats { itemType = EItemType.gun } };
        ItemsLoader.database[Fertiliser] = new ItemData { id = Fertiliser, itemStats = new ItemStats { itemType = EItemType.fertilizer } };
        ItemsLoader.database[Produce] = new ItemData
        {
            id = Produce, itemStats = new ItemStats { itemType = EItemType.food }, worldmodel = GameObject.CreateTemplate(Produce.ToString(CultureInfo.InvariantCulture)),
        };
        Building.EnterCell(16, 16);
        Host.Step();
    }

    public BuildingWorld Building { get; }
    public InteractionInterface Hub { get; }
    public MyView HubView { get; }
    public RosterWorld Roster => Building.Roster;
    public HeadlessHost Host => Building.Host;
    public FakeNetworkManager Network => Building.Network;

    /// <summary>A point in the host's own cell, along x.</summary>
    public static Vector3 At(float dx, float dz = 0f) => BuildingWorld.CellCentre(16, 16) + new Vector3(dx, 0f, dz);

    private static DefaultState Template(params object[] fields) =>
        new([.. fields.Select(f => f is StateType type ? new StateData(type, "", false) : new StateData(StateType.Custom, (string)f, false))]);

    private static void Add<T>(int id, BarricadeStats stats, string? child = null, EItemType type = EItemType.barricade) where T : Interactable
    {
        GameObject world = GameObject.CreateTemplate(id.ToString(CultureInfo.InvariantCulture));
        GameObject model = GameObject.CreateTemplate("model");
        model.Transform.SetParent(world.Transform, false);
        model.Layer = Layers.NameToLayer("Barricade");
        model.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        model.AddComponent<T>();
        if (child is not null)
        {
            GameObject part = GameObject.CreateTemplate(child);
            part.Transform.SetParent(model.Transform, false);
            part.AddComponent<Light>().Enabled = false;
        }
        ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = type }, useableStats = stats, worldmodel = world };
    }

    /// <summary>Host: places an object as its placer would (the item's first state for that placer) and lets it start.</summary>
    public ServerBarricade Place(int id, Vector3 at, string owner = RosterWorld.HostId, string clanHash = "")
    {
        string state = BarricadeStats.GetStats(id)?.state?.ToString(owner, clanHash) ?? "";
        SpawnBarricades.placeBarricade(id, at, Vector3.Zero, state, owner, clanHash);
        Host.Step();
        Point2 cell = NetworkRegions.getRegion(at);
        return SpawnBarricades.regions[cell.x, cell.y].barricades[^1];
    }

    /// <summary>The component this peer shows at the place.</summary>
    public static T Shown<T>(Vector3 at) where T : Interactable => InteractionInterface.Shown<T>(at)!;

    /// <summary>A player joins on a connection and stands in the host's cell; with a clan the host has verified.</summary>
    public NetworkUser Join(int connection, string accountId, string clan = "", string clanName = "")
    {
        Roster.Join(connection, RosterWorld.JoinData("P" + accountId, accountId));
        NetworkUser user = Roster.Users.Single(u => u.id == accountId);
        user.friend = clan;
        user.nickname = clanName;
        user.model!.Transform.Position = At(0f, 1f);
        Host.Step();
        return user;
    }

    /// <summary>The player's first cell holds that many of the item and the host has it in their hand.</summary>
    public static void Hold(NetworkUser user, int id, int amount)
    {
        Inventory bag = user.model!.GetComponent<Inventory>()!;
        if (bag.width == 0) bag.resize(5, 5, 100000);
        bag.setItem(0, 0, new ClientItem(id, amount, ""));
        user.model.GetComponent<Clothes>()!.SetHeldFromServer(id, "");
    }

    /// <summary>A hub call from another peer, as the relay delivers it.</summary>
    public void Receive(string method, int sender, params object[] args) =>
        HubView.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)HubView.ViewID, RpcMethodCache.GetMethodId(typeof(InteractionInterface), method), args), sender));

    /// <summary>The hub's calls sent so far, "target[:connection] method".</summary>
    public List<string> Sent() => Building.Sent();

    public void Dispose()
    {
        foreach (int id in Ids) ItemsLoader.database.Remove(id);
        Building.Dispose();
    }
}
