using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The two registries on the session's network object (view 0) in scene "game", with a small item
/// set of their own: a plain barricade, a crate, an explosive, a barricade that ignores decay, the
/// repair cabinet, a stacking material (the cabinet's fuel), a non-stacking tool, a foundation and a
/// wall piece without piece data. The world is played in save slot 7 of map 3.
/// </summary>
internal sealed class BuildingWorld : IDisposable
{
    public const int Map = 3;
    public const int Plain = 16000;
    public const int Crate = 16003;
    public const int Mine = 16016;
    public const int Sturdy = 16010;
    public const int Cabinet = SpawnBarricades.RepairCabinet;
    public const int Fuel = SpawnBarricades.RepairFuel;
    public const int Knife = 8003;
    public const int Foundation = 17000;
    public const int Bare = 17001;

    public const int PlainHealth = 100;
    public const int FoundationHealth = 50;

    /// <summary>The blast range of the explosive.</summary>
    public const int MineRange = 5;

    public const int MineDamage = 500;

    private static readonly int[] Ids = [Plain, Crate, Mine, Sturdy, Cabinet, Fuel, Knife, Foundation, Bare];

    public BuildingWorld(FakeNetworkManager network)
    {
        Roster = new RosterWorld(network);
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        ServerSetting.map = Map;
        ServerSetting.saveId = 7;
        // The sea at 0, whatever an earlier test left: the places here stand just above it.
        Ocean.level = 0f;
        GameObject game = GameObject.Find(GameScenes.Game)!;
        Barricades = RosterWorld.Child(game, "barricades");
        Structures = RosterWorld.Child(game, "structures");
        GameObject interaction = RosterWorld.Child(game, "interaction");
        interaction.SetActive(false);
        interaction.AddComponent<MyView>().ViewID = InteractionInterface.FirstSceneView;
        interaction.AddComponent<InteractionInterface>();
        interaction.SetActive(true);
        RegisterItems();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        BarricadeRegistry = Roster.Object.AddComponent<SpawnBarricades>();
        StructureRegistry = Roster.Object.AddComponent<SpawnStructures>();
        Items = Roster.Object.AddComponent<SpawnItems>();
        LyingItems.Clear();
        Host.Step();
    }

    public RosterWorld Roster { get; }
    public HeadlessHost Host => Roster.Host;
    public FakeNetworkManager Network => Roster.Network;
    public GameObject Barricades { get; }
    public GameObject Structures { get; }
    public SpawnBarricades BarricadeRegistry { get; }
    public SpawnStructures StructureRegistry { get; }
    public SpawnItems Items { get; }

    /// <summary>The centre of a region cell at ground height.</summary>
    public static Vector3 CellCentre(int x, int y) =>
        new((x - 16) * NetworkRegions.REGION_SIZE + 32f, 0f, (y - 16) * NetworkRegions.REGION_SIZE + 32f);

    /// <summary>This peer's player is now in that cell (the region watcher's event).</summary>
    public void EnterCell(int x, int y)
    {
        NetworkRegions.region = new Point2(x, y);
        BarricadeRegistry.onRegionUpdate();
        NetworkRegions.lastRegion = NetworkRegions.region;
    }

    /// <summary>A call on the interaction hub from another peer, as the relay delivers it.</summary>
    public static void ToHub(int sender, string method, params object[] args)
    {
        MyView hub = InteractionInterface.tool!.LocalView!;
        hub.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)hub.ViewID,
            RpcMethodCache.GetMethodId(typeof(InteractionInterface), method), args), sender));
    }

    /// <summary>A call on view 0 from another peer, as the relay delivers it.</summary>
    public void Receive<T>(string method, int sender, params object[] args) => Roster.Receive<T>(method, sender, args);

    /// <summary>The calls sent so far as "target[:connection] method", for the registries' calls.</summary>
    public List<string> Sent()
    {
        var calls = new List<string>();
        foreach (RpcPacket packet in Network.Sent)
        {
            string name = NameOf(packet.method);
            calls.Add(packet.target == RpcTarget.TARGET ? "TARGET:" + packet.connId + " " + name : packet.target + " " + name);
        }
        return calls;
    }

    private static string NameOf(ushort id)
    {
        foreach (Type type in new[] { typeof(SpawnBarricades), typeof(SpawnStructures), typeof(InteractionInterface) })
        {
            foreach (System.Reflection.MethodInfo method in type.GetMethods())
            {
                if (RpcMethodCache.GetMethodId(type, method.Name) == id) return method.Name;
            }
        }
        return "?" + id;
    }

    /// <summary>What this peer shows of the barricades of a cell, as "id@x,z" in model order.</summary>
    public static string Shown(int x, int y) =>
        string.Join(" ", SpawnBarricades.regions[x, y].models.Where(m => m).Select(m => m.Name + "@" + m.Transform.Position.X + "," + m.Transform.Position.Z));

    /// <summary>A crate-like record state: owner, group and the given contents, as the hub writes them.</summary>
    public static string StorageState(int id, params (int Row, int Column, int Item, int Amount, string State)[] slots)
    {
        ClientItem[,] grid = InteractionInterface.getCrateItems(id, "");
        foreach ((int row, int column, int item, int amount, string state) in slots) grid[row, column] = new ClientItem(item, amount, state);
        return "1000__" + Sneaky.sneak(InteractionInterface.getCrateSave(id, grid)) + "_";
    }

    private static void RegisterItems()
    {
        Add(Plain, EItemType.barricade, new BarricadeStats { health = PlainHealth, effect = "Effects/debrisWood", sound = "Sounds/Barricades/debrisWood" });
        Add(Crate, EItemType.barricade, new BarricadeStats
        {
            health = 300, storage = true, capacity = 3,
            state = new DefaultState([new StateData(StateType.PlayerId, "", false), new StateData(StateType.FriendHash, "", false)]),
        });
        Add(Mine, EItemType.barricade, new BarricadeStats { health = 50, isExplosive = true, capacity = MineRange, damage = MineDamage });
        Add(Sturdy, EItemType.barricade, new BarricadeStats { health = 700, ignoreDecay = true });
        Add(Cabinet, EItemType.barricade, new BarricadeStats { health = 1000, storage = true, capacity = 2 });
        Add(Fuel, EItemType.craftable, null);
        Add(Knife, EItemType.melee, null);
        GameObject foundation = Add(Foundation, EItemType.structure, null)!;
        foundation.AddComponent<Building>().data = new BuildingData { health = FoundationHealth, type = BuildingType.Foundation };
        Add(Bare, EItemType.structure, null);
    }

    private static GameObject? Add(int id, EItemType type, BarricadeStats? stats, bool model = true)
    {
        GameObject? world = null;
        if (model)
        {
            world = GameObject.CreateTemplate(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var child = GameObject.CreateTemplate("model");
            child.Transform.SetParent(world.Transform, false);
        }
        ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = type }, useableStats = stats, worldmodel = world };
        return world;
    }

    public void Dispose()
    {
        foreach (int id in Ids) ItemsLoader.database.Remove(id);
        LyingItems.Clear();
        SpawnStructures.Clear();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        Roster.Dispose();
    }
}
