using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Items;

/// <summary>
/// The host's session of <see cref="AvatarWorld"/> (its own avatar and Ann's) with the world item
/// manager on view 0, the level's "items" object with its loot points and models, and a small item
/// set of its own with loot categories that no shipped item uses. Played in save slot 7 of map 3.
/// </summary>
internal sealed class ItemsWorld : IDisposable
{
    public const int Map = 3;
    public const int Can = 9101;
    public const int Rifle = 9102;
    public const int Magazine = 9103;
    public const int Cap = 9104;
    public const int Shirt = 9105;
    public const int Nails = 9106;
    public const int Nameless = 9107;
    public const int Brick = 9108;

    /// <summary>Loot points of this category draw a can; of the next a rifle with its magazine; of the last nothing.</summary>
    public const string Shelf = "test_shelf";
    public const string Armoury = "test_armoury";
    public const string Empty = "test_empty";

    public const string RifleState = "30_9103_";

    private static readonly int[] Ids = [Can, Rifle, Magazine, Cap, Shirt, Nails, Nameless, Brick];

    public ItemsWorld()
    {
        Avatars = new AvatarWorld(saveSlot: true);
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        ServerSetting.map = Map;
        GameObject game = GameObject.Find(GameScenes.Game)!;
        Level = Net.Session.RosterWorld.Child(game, "items");
        Spawns = Net.Session.RosterWorld.Child(Level, "spawns").Transform;
        Net.Session.RosterWorld.Child(Level, "models");
        Register();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        Manager = Avatars.Roster.Object.AddComponent<SpawnItems>();
        ItemsScroll.items.Clear();
        Host.Step();
        Network.Sent.Clear();
    }

    public AvatarWorld Avatars { get; }
    public GameObject Level { get; }
    public Transform Spawns { get; }
    public SpawnItems Manager { get; }
    public HeadlessHost Host => Avatars.Host;
    public FakeNetworkManager Network => Avatars.Roster.Network;
    public Player Ann => Avatars.Ann;
    public Player Mine => Avatars.Mine;
    public Inventory AnnItems => Ann.GetComponent<Inventory>()!;

    /// <summary>The centre of a region cell at ground height.</summary>
    public static Vector3 CellCentre(int x, int y) =>
        new((x - 16) * NetworkRegions.REGION_SIZE + 32f, 0f, (y - 16) * NetworkRegions.REGION_SIZE + 32f);

    public Transform AddPoint(string category, Vector3 at)
    {
        var point = new GameObject(category);
        point.Transform.SetParent(Spawns, false);
        point.Transform.Position = at;
        return point.Transform;
    }

    /// <summary>This peer's player is now in that cell (the region watcher's event).</summary>
    public void EnterCell(int x, int y)
    {
        NetworkRegions.region = new Point2(x, y);
        Manager.onRegionUpdate();
        NetworkRegions.lastRegion = NetworkRegions.region;
    }

    /// <summary>A call on view 0 from another peer, as the relay delivers it.</summary>
    public void Receive(string method, int sender, params object[] args) => Avatars.Roster.Receive<SpawnItems>(method, sender, args);

    /// <summary>The manager's calls sent so far as "target[:connection] method".</summary>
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
        foreach (Type type in new[] { typeof(SpawnItems), typeof(Player), typeof(Inventory), typeof(Clothes), typeof(NetworkSounds) })
        {
            foreach (System.Reflection.MethodInfo method in type.GetMethods())
            {
                if (RpcMethodCache.GetMethodId(type, method.Name) == id) return method.Name;
            }
        }
        return "?" + id;
    }

    /// <summary>What this peer shows of a cell, as "id@x,z" in model order.</summary>
    public static string Shown(int x, int y) =>
        string.Join(" ", SpawnItems.regions[x, y].models.Where(m => m).Select(m => m.Name + "@" + Round(m.Transform.Position.X) + "," + Round(m.Transform.Position.Z)));

    /// <summary>The host's records of a cell, as "id x amount [state] r:category@x,y,z".</summary>
    public static string Records(int x, int y) => string.Join(" ", SpawnItems.regions[x, y].items.Select(Record));

    public static string Record(ServerItem i) =>
        i.id + "x" + i.amount + (i.state.Length > 0 ? "[" + i.state + "]" : "") + (i.respawn ? " r:" + i.respawnId : "") +
        "@" + Round(i.position.x) + "," + Round(i.position.y) + "," + Round(i.position.z);

    private static string Round(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    /// <summary>A solid box on the level's "World" layer (a wall or a floor).</summary>
    public static GameObject Solid(Vector3 centre, Vector3 size)
    {
        var box = new GameObject("solid") { Layer = Layers.NameToLayer("World") };
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    private void Register()
    {
        Add(Can, EItemType.food, "Canned beans", weight: 300);
        Add(Rifle, EItemType.gun, "Hunting rifle", weight: 3000, state: RifleState, paired: [Magazine, 424242]);
        Add(Magazine, EItemType.magazine, "Rifle magazine", weight: 200, maxAmount: 6);
        Add(Cap, EItemType.hat, "Cap", weight: 100);
        Add(Shirt, EItemType.shirt, "Flannel shirt", weight: 250);
        Add(Nails, EItemType.craftable, "Nails", weight: 1, maxAmount: 50);
        Add(Nameless, EItemType.craftable, "", weight: 1);
        Add(Brick, EItemType.craftable, "Brick", weight: 100_000_000);
        Loot.lootDatabase[Shelf] = new Dictionary<int, List<LootData>> { [0] = [new LootData { id = Can, category = Shelf }] };
        Loot.lootDatabase[Armoury] = new Dictionary<int, List<LootData>> { [0] = [new LootData { id = Rifle, category = Armoury }] };
    }

    private static void Add(int id, EItemType type, string name, int weight, int maxAmount = 0, string state = "", int[]? paired = null)
    {
        string text = id.ToString(CultureInfo.InvariantCulture);
        GameObject template = GameObject.CreateTemplate(text);
        template.AddComponent<BoxCollider>();
        var piece = GameObject.CreateTemplate("piece");
        piece.Transform.SetParent(template.Transform, false);
        piece.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.6f, 0.4f, 0.2f, 1f) };
        var stats = new ItemStats { name = name, itemType = type, weight = weight, maxAmount = maxAmount, pairedItems = paired ?? [] };
        if (state.Length > 0) stats.defaultState = new DefaultState([new StateData(StateType.Custom, state, false)]);
        template.AddComponent<Item>().stats = stats;
        ItemsLoader.database[id] = new ItemData
        {
            id = id, item = template, worldmodel = GameObject.CreateTemplate("worldmodel " + text), itemStats = stats,
            bounds = new Bounds(Vector3.Zero, new Vector3(0.2f, 0.1f, 0.6f)),
        };
        Texts.nameLanguages[Texts.DEFAULT_LANG][id] = name;
    }

    public void Dispose()
    {
        foreach (int id in Ids)
        {
            ItemsLoader.database.Remove(id);
            Texts.nameLanguages[Texts.DEFAULT_LANG].Remove(id);
        }
        Loot.lootDatabase.Remove(Shelf);
        Loot.lootDatabase.Remove(Armoury);
        LyingItems.Clear();
        ItemsScroll.items.Clear();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        Avatars.Dispose();
    }
}
