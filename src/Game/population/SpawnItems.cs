using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The loose-item manager: every item lying in the world, by 64 m region cell. The host keeps the
/// records, seeds a fresh world at the level's loot points (or loads the saved cells), refills taken
/// loot on a slow timer, handles pickups and drops and saves one record per cell plus the respawn
/// list. Every peer shows models only for the cells within one cell of its own player's and asks the
/// host for a cell when it comes into view. Items are addressed by their position.
/// </summary>
public partial class SpawnItems : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Region cells along x.</summary>
    public const int RegionsX = NetworkRegions.REGION_X;

    /// <summary>Region cells along z.</summary>
    public const int RegionsY = NetworkRegions.REGION_Y;

    /// <summary>Real seconds before a cell that shows nothing may be asked for again.</summary>
    public const float RequestCooldown = 1f;

    /// <summary>Real seconds after a request for a whole cell within which its answer is expected; the host's word of new items in the cell is kept that long to match the answer against.</summary>
    public const float AnswerWindow = 30f;

    /// <summary>How close a position must be to a record's or a model's to name it.</summary>
    public const float Match = 0.01f;

    /// <summary>The share of a level's loot points that a fresh world fills.</summary>
    public const double SeedShare = 0.75;

    private const string ItemsName = "items";
    private const string SpawnsName = "spawns";
    private const string ModelsName = "models";

    public static SpawnItems? tool;

    private static GameObject? _model;

    /// <summary>The grid indexed [x, y] by region cell; every cell has its region.</summary>
    public static ItemsRegion[,] regions = NewGrid();

    // The world items draw from a stream of their own, so seeding and showing loot leave the game's
    // shared random sequence (spawn points, creatures) as it would be without them.
    private static readonly Random draws = new();

    /// <summary>Scratch hit of <see cref="AdjustSpawnY"/>.</summary>
    private static RaycastHit _rayHit;

    /// <summary>Loot waiting to respawn (host).</summary>
    public RespawnItem.Collection respawnItems = new();

    /// <summary>The host has seeded or loaded the world's items; the world save waits for it.</summary>
    public bool ready;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The view of the scene's manager.</summary>
    public static MyView? view => tool is { } manager && manager ? manager.LocalView : null;

    /// <summary>
    /// The level's "items" object (the child of the scene's root object named like the scene), whose
    /// "spawns" are the loot points and whose "models" hold the item models at the world origin.
    /// Found again whenever it is gone.
    /// </summary>
    public static GameObject? model
    {
        get
        {
            if (_model) return _model;
            string? scene = Level.currentSceneName;
            GameObject? root = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene);
            if (root is null && Level.root is { } level && level) root = level;
            _model = root?.Transform.Find(ItemsName)?.GameObject;
            return _model;
        }
    }

    /// <summary>The loot points of the level, or none.</summary>
    public static Transform? Spawns => model?.Transform.Find(SpawnsName);

    /// <summary>The parent of the item models, made at the world origin when the level has none.</summary>
    public static Transform? Models
    {
        get
        {
            if (model is not { } items) return null;
            Transform? found = items.Transform.Find(ModelsName);
            if (found is not null) return found;
            var made = new GameObject(ModelsName);
            made.Transform.SetParent(items.Transform, false);
            made.Transform.Position = Vector3.Zero;
            made.Transform.Rotation = Quaternion.Identity;
            return made.Transform;
        }
    }

    public static ItemsRegion[,] NewGrid()
    {
        var grid = new ItemsRegion[RegionsX, RegionsY];
        for (int x = 0; x < RegionsX; x++)
        for (int y = 0; y < RegionsY; y++)
            grid[x, y] = new ItemsRegion();
        return grid;
    }

    protected override void Awake()
    {
        tool = this;
        respawnItems = new RespawnItem.Collection();
        regions = NewGrid();
        _model = null;
        // In a level the manager registers its own view and hears the ready event itself.
        if (LocalView is { ViewID: >= InteractionInterface.FirstSceneView and <= RpcPacket.LastViewWithMethod } own)
        {
            MyNetwork.allNeutronViews[own.ViewID] = own;
            NetworkEvents.onReady += OnReady;
        }
        NetworkEvents.onRegionUpdate += onRegionUpdate;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onRegionUpdate -= onRegionUpdate;
        NetworkEvents.onReady -= OnReady;
        if (CachedView is { } own && MyNetwork.allNeutronViews.TryGetValue(own.ViewID, out MyView? registered) && ReferenceEquals(registered, own))
            MyNetwork.allNeutronViews.Remove(own.ViewID);
        if (tool == this)
        {
            tool = null;
            _model = null;
        }
    }

    /// <summary>
    /// Host, outside the editor: a world without a stored respawn list is seeded at the loot points,
    /// any other loads its stored cells. Then the refill routine starts and the world may be saved.
    /// Clients hold no records; they ask for cells as they come into view.
    /// </summary>
    public void OnReady()
    {
        if (!MyNetwork.IsMasterClient || Level.IsEditor || ready) return;
        string stored = Sneaky.expose(Saves.SavePrefs.GetString(NetworkTools.RespawnKey, "", NetworkTools.RespawnProfile));
        if (string.IsNullOrEmpty(stored)) Seed();
        else Load(stored);
        if (ServerSetting.map != -1) StartCoroutine(RespawnItems());
        ready = true;
    }

    /// <summary>How many of n loot points a fresh world fills: three quarters, a half rounded to even.</summary>
    public static int SeedCount(int points) => points <= 0 ? 0 : (int)Math.Round(points * SeedShare, MidpointRounding.ToEven);

    /// <summary>
    /// Host: fills a fresh world. Three quarters of the loot points, drawn without repeats, each get
    /// an item of their category with its paired items first, all at the point. Nothing is sent:
    /// peers ask for the cells they see.
    /// </summary>
    public void Seed()
    {
        if (Spawns is not { } spawns) return;
        int n = spawns.ChildCount;
        int k = SeedCount(n);
        if (k == 0) return;
        int[] order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 0; i < n; i++)
        {
            int j = draws.Next(i, n);
            (order[i], order[j]) = (order[j], order[i]);
        }
        bool[] chosen = new bool[n];
        for (int i = 0; i < k; i++) chosen[order[i]] = true;

        for (int index = 0; index < n; index++)
        {
            if (!chosen[index]) continue;
            Transform point = spawns.GetChild(index);
            SeedPoint(point.GameObject.Name, point.Position);
        }
    }

    /// <summary>Host: one loot point's item (after its paired items) at the point, rounded to centimetres.</summary>
    public static void SeedPoint(string category, Vector3 at)
    {
        Vector3 position = at.Fix(100f);
        Point2 cell = NetworkRegions.getRegion(position);
        if (Loot.GetLoot(category, Draw()) is not { } entry)
        {
            Log.Info(category + " has -1 for some reason!");
            return;
        }
        int id = entry.id;
        if (ItemWeight.getWeight(id) == ItemWeight.NO_ITEM) return;
        List<ServerItem> items = regions[cell.x, cell.y].items;
        if (ItemsLoader.GetItem(id)?.itemStats?.pairedItems is { } paired)
        {
            foreach (int pairedId in paired)
            {
                if (!ItemsLoader.ItemExists(pairedId)) continue;
                items.Add(new ServerItem(pairedId, RandomAmount(pairedId), ItemState.getState(pairedId), position));
            }
        }
        items.Add(new ServerItem(id, RandomAmount(id), ItemState.getState(id), position) { respawn = true, respawnId = category });
    }

    /// <summary>An amount of the item as loot draws it: 1 to its stack size.</summary>
    public static int RandomAmount(int id)
    {
        int most = ItemAmount.getAmount(id);
        return most > 1 ? draws.Next(1, most + 1) : 1;
    }

    /// <summary>A draw in [0, 1] from the world items' own stream.</summary>
    public static float Draw() => (float)draws.NextDouble();

    /// <summary>Host: the stored respawn list and every stored cell. Text that does not read leaves its part empty.</summary>
    public void Load(string respawnText)
    {
        RespawnItem.Collection? list = MyJson.TryDeserialize<RespawnItem.Collection>(respawnText);
        if (list?.c is null) Log.Warning("The stored item respawn list does not read; no loot waits to respawn.");
        else
        {
            list.c.RemoveAll(row => row is null);
            foreach (RespawnItem row in list.c) row.i ??= "";
            respawnItems = list;
        }
        for (int x = 0; x < RegionsX; x++)
        for (int y = 0; y < RegionsY; y++)
            LoadCell(x, y, Savedata.LoadItems(x, y));
    }

    /// <summary>Host: appends one cell's stored records, in row order.</summary>
    public static void LoadCell(int x, int y, string payload)
    {
        if (string.IsNullOrEmpty(payload)) return;
        ItemsRegion region = regions[x, y];
        region.edit = true;
        SaveItem.Collection? stored = MyJson.TryDeserialize<SaveItem.Collection>(payload);
        if (stored?.c is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The stored items of cell {0}, {1} do not read; the cell starts empty.", x, y));
            return;
        }
        foreach (SaveItem? row in stored.c)
        {
            if (row is null || row.a < 1) continue;
            region.items.Add(new ServerItem(row.i, row.a, row.s ?? "", row.p) { respawn = row.r, respawnId = row.ri ?? "" });
        }
    }

    /// <summary>
    /// Host: stores one cell. A cell is written when it holds an item or had a stored record at the
    /// start (or was written since), so taken items cannot come back with the next load.
    /// </summary>
    public static void Save(int x, int y)
    {
        if (!InGrid(x, y)) return;
        ItemsRegion region = regions[x, y];
        if (region.items.Count == 0 && !region.edit) return;
        var collection = new SaveItem.Collection();
        foreach (ServerItem item in region.items) collection.c.Add(new SaveItem(item));
        Savedata.SaveItems(x, y, MyJson.TrySerialize(collection));
        region.edit = true;
    }

    /// <summary>Host: whether a record of the point's cell lies strictly within the range of it on every axis.</summary>
    public static bool HasItemAround(Vector3 point, float range)
    {
        Point2 cell = NetworkRegions.getRegion(point);
        foreach (ServerItem item in regions[cell.x, cell.y].items)
        {
            if (Within((Vector3)item.position, point, range)) return true;
        }
        return false;
    }

    /// <summary>Host: the records of the point's cell within the range of it on every axis, in list order.</summary>
    public static ServerItem[] getItems(Vector3 point, float range)
    {
        Point2 cell = NetworkRegions.getRegion(point);
        var found = new List<ServerItem>();
        foreach (ServerItem item in regions[cell.x, cell.y].items)
        {
            if (Within((Vector3)item.position, point, range)) found.Add(item);
        }
        return [.. found];
    }

    private static bool Within(Vector3 a, Vector3 b, float range) =>
        AlmostEquil(a.X, b.X, range) && AlmostEquil(a.Y, b.Y, range) && AlmostEquil(a.Z, b.Z, range);

    public static bool AlmostEquil(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    /// <summary>Id that matches any item in the position lookups.</summary>
    public const int AnyId = -1;

    /// <summary>
    /// Index of the cell's first record within a centimetre of the position, of that id unless
    /// <see cref="AnyId"/> (a loot point's paired items share its spot), or -1.
    /// </summary>
    public static int getIndexFromPositionServer(Point2 cell, Vector3 position, int id = AnyId)
    {
        if (!InGrid(cell.x, cell.y)) return -1;
        List<ServerItem> items = regions[cell.x, cell.y].items;
        for (int i = 0; i < items.Count; i++)
        {
            if (((Vector3)items[i].position).AlmostEquil(position) && (id == AnyId || items[i].id == id)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Index of the cell's first model within a centimetre of the position (models lie under a
    /// container at the origin), of that id unless <see cref="AnyId"/>, or -1.
    /// </summary>
    public static int getIndexFromPositionClient(Point2 cell, Vector3 position, int id = AnyId)
    {
        if (!InGrid(cell.x, cell.y)) return -1;
        List<GameObject> models = regions[cell.x, cell.y].models;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i] is { } shown && shown && shown.Transform.LocalPosition.AlmostEquil(position) &&
                (id == AnyId || NetworkFix.ParseToInt(shown.Name) == id)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Ground snapping: the point dropped onto what lies up to 10 m below a spot 2 m above it, raised
    /// by the model's extent along the axis that points up for its rotation. Unchanged without ground.
    /// </summary>
    public static Vector3 AdjustSpawnY(Vector3 position, Vector3 rot, Bounds bounds, int mask)
    {
        var ray = new Ray(position + new Vector3(0f, 2f, 0f), -Vector3.UnitY);
        if (!MyPhysics.RaycastClosest(ray, out _rayHit, 10f, mask, QueryTriggerInteraction.Ignore)) return position;
        float offset = QuarterTurn(rot.X) ? bounds.Extents.Z : QuarterTurn(rot.Z) ? bounds.Extents.X : bounds.Extents.Y;
        return new Vector3(position.X, _rayHit.Point.Y + offset, position.Z);
    }

    private static bool QuarterTurn(float angle) =>
        AlmostEquil(angle, 90f, 0.1f) || AlmostEquil(angle, -90f, 0.1f) || AlmostEquil(angle, 270f, 0.1f) || AlmostEquil(angle, -270f, 0.1f);

    internal static bool InGrid(int x, int y) => (uint)x < RegionsX && (uint)y < RegionsY;
}
