using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The registry of placed barricades, by region cell. The host keeps the records, saves them per
/// cell, damages, decays, repairs and destroys them; every peer shows the models of the cells within
/// reach of its own player and asks the host for a cell's barricades when it comes into reach.
/// Barricades are addressed by their world position.
/// </summary>
public partial class SpawnBarricades : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Region cells along each axis.</summary>
    public const int RegionCount = NetworkRegions.REGION_X;

    /// <summary>Real seconds before a cell that answered nothing is asked for again.</summary>
    public const float RequestCooldown = 1f;

    /// <summary>How close a position must be to a record's or a model's to name it.</summary>
    public const float Match = 0.01f;

    private const string ModelsName = "barricades";

    public static SpawnBarricades? tool;

    /// <summary>The grid indexed [x, y] by region cell; every cell has its region.</summary>
    public static BarricadesRegion[,] regions = NewGrid();

    /// <summary>Reused by the repair cabinet's search, so a decay pass makes no list per cabinet.</summary>
    public static readonly List<ServerBarricade> bars = new(25);

    private static GameObject? _model;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The parent of the models: the child "barricades" of the current scene's root object, found again whenever it is gone.</summary>
    public static GameObject? model
    {
        get
        {
            if (_model) return _model;
            string? scene = Level.currentSceneName;
            _model = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene)?.Transform.Find(ModelsName)?.GameObject;
            return _model;
        }
    }

    public static BarricadesRegion[,] NewGrid()
    {
        var grid = new BarricadesRegion[RegionCount, RegionCount];
        for (int x = 0; x < RegionCount; x++)
        for (int y = 0; y < RegionCount; y++)
            grid[x, y] = new BarricadesRegion();
        return grid;
    }

    protected override void Awake()
    {
        tool = this;
        regions = NewGrid();
        _model = null;
    }

    protected override void Start() => NetworkEvents.onRegionUpdate += onRegionUpdate;

    protected override void OnDestroy()
    {
        NetworkEvents.onRegionUpdate -= onRegionUpdate;
        if (tool == this) tool = null;
    }

    /// <summary>Host, outside the editor: loads every stored cell and starts decay. Clients ask for cells as they come into reach.</summary>
    public void OnReady()
    {
        if (!MyNetwork.IsMasterClient || Level.IsEditor) return;
        for (int x = 0; x < RegionCount; x++)
        for (int y = 0; y < RegionCount; y++)
            Load(x, y, Savedata.loadBarricades(x, y));
        StartCoroutine(DecayProcess());
    }

    /// <summary>
    /// Host: appends one cell's stored records. Models are built once the host's own cell is known
    /// (its first region update asks for them otherwise). A payload that does not read loads nothing,
    /// and the cell is still written over at the next save.
    /// </summary>
    public static void Load(int x, int y, string payload)
    {
        if (string.IsNullOrEmpty(payload)) return;
        BarricadesRegion region = regions[x, y];
        ServerBarricades? stored = MyJson.TryDeserialize<ServerBarricades>(payload);
        if (stored?.b is null)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The stored barricades of cell {0}, {1} do not read; the cell starts empty.", x, y));
        else
        {
            bool known = NetworkRegions.lastRegion != Point2.NONE;
            foreach (ServerBarricade? record in stored.b)
            {
                if (record is null) continue;
                record.state ??= "";
                record.owner ??= "";
                record.friendHash ??= "";
                region.barricades.Add(record);
                if (known) CreateRegBarricadeLocal(record.id, x, y, record.position, record.rotation);
            }
        }
        region.edit = true;
    }

    /// <summary>Host: records a barricade at full health, shows it here when in reach and tells the others.</summary>
    public static void placeBarricade(int id, Vector3 position, Vector3 rotation, string state, string owner, string friendHash)
    {
        if (!MyNetwork.IsMasterClient || tool is not { } registry || !registry) return;
        Point2 cell = NetworkRegions.getRegion(position);
        regions[cell.x, cell.y].barricades.Add(new ServerBarricade(id, BarricadeStats.getHealth(id), state ?? "", position, rotation, owner ?? "", friendHash ?? ""));
        CreateRegBarricadeLocal(id, cell.x, cell.y, position, rotation);
        registry.LocalView?.RPC(nameof(CreateRegBarricadeNet), RpcTarget.Others, id, cell.x, cell.y, position, rotation);
    }

    /// <summary>The host's word that a barricade stands in a cell: built when the cell is within reach.</summary>
    [PunRPC(HostOnly = true)]
    public void CreateRegBarricadeNet(int id, int x, int y, Vector3 position, Vector3 rotation)
    {
        if (!InGrid(x, y) || !ReceivedValues.TryPosition(ref position) || !ReceivedValues.IsFinite(rotation)) return;
        CreateRegBarricadeLocal(id, x, y, position, rotation);
    }

    /// <summary>
    /// Builds a barricade's model in a cell within reach. A cell that shows a model of that item at the
    /// position already keeps it, so a placement heard while the cell's answer is on its way is not
    /// shown twice.
    /// </summary>
    public static GameObject? CreateRegBarricadeLocal(int id, int x, int y, Vector3 position, Vector3 rotation)
    {
        if (!InGrid(x, y) || !BarricadesRegion.IsCorrect(x, y)) return null;
        BarricadesRegion region = regions[x, y];
        string name = id.ToString(CultureInfo.InvariantCulture);
        for (int i = region.models.Count - 1; i >= 0; i--)
        {
            GameObject shown = region.models[i];
            if (!shown) region.models.RemoveAt(i);
            else if (shown.Name == name && shown.Transform.Position.AlmostEquil(position)) return shown;
        }
        if (ItemsLoader.GetItem(id)?.worldmodel is not { } template) return null;
        GameObject placed = Instantiate(template, model?.Transform);
        placed.Name = name;
        placed.Transform.Position = position;
        placed.Transform.EulerAngles = rotation;
        region.models.Add(placed);
        return placed;
    }

    /// <summary>
    /// This peer's cell changed: the cells that left reach drop their models, and every cell in reach
    /// that shows none is asked for, at most once a second each.
    /// </summary>
    public void onRegionUpdate()
    {
        Point2 here = NetworkRegions.region;
        if (NetworkRegions.lastRegion != Point2.NONE)
        {
            for (int x = 0; x < RegionCount; x++)
            for (int y = 0; y < RegionCount; y++)
            {
                BarricadesRegion region = regions[x, y];
                if (region.models.Count == 0 || BarricadesRegion.IsCorrect(x, y)) continue;
                foreach (GameObject shown in region.models)
                {
                    if (shown) Destroy(shown);
                }
                region.models.Clear();
            }
        }
        float now = Time.RealtimeSinceStartup;
        for (int i = here.x - BarricadesRegion.Reach; i <= here.x + BarricadesRegion.Reach; i++)
        for (int j = here.y - BarricadesRegion.Reach; j <= here.y + BarricadesRegion.Reach; j++)
        {
            if (!InGrid(i, j)) continue;
            BarricadesRegion region = regions[i, j];
            if (region.models.Count != 0 || !(now - region.cooldown > RequestCooldown)) continue;
            region.cooldown = now;
            if (MyNetwork.IsMasterClient) askAllBarricades(MyNetwork.LocalPlayer, i, j, default);
            else LocalView?.RPC(nameof(askAllBarricades), RpcTarget.MasterClient, MyNetwork.LocalPlayer, i, j);
        }
    }

    /// <summary>
    /// Host: sends one cell's barricades, in list order, to the peer that asked (built here for the
    /// host's own request). Another peer is answered only for cells near where the host sees its
    /// player (one cell of slack for a crossing the host has not seen yet).
    /// </summary>
    [PunRPC]
    public void askAllBarricades(int player, int x, int y, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || !InGrid(x, y)) return;
        int asker = ReceivedValues.SenderOf(info);
        List<ServerBarricade> records = regions[x, y].barricades;
        if (asker == MyNetwork.LocalPlayer)
        {
            foreach (ServerBarricade record in records.ToArray()) CreateRegBarricadeLocal(record.id, x, y, record.position, record.rotation);
            return;
        }
        if (NetworkUserList.FindByPlayer(asker)?.model is not { } avatar || !avatar) return;
        Point2 seen = NetworkRegions.getRegion(avatar.Transform.Position);
        if (Math.Abs(seen.x - x) > BarricadesRegion.Reach + 1 || Math.Abs(seen.y - y) > BarricadesRegion.Reach + 1) return;
        foreach (ServerBarricade record in records.ToArray())
            LocalView?.RPC(nameof(CreateRegBarricadeNet), asker, record.id, x, y, (Vector3)record.position, (Vector3)record.rotation);
    }

    /// <summary>
    /// Host: stores one cell's barricades. A cell is written when it holds a barricade or has a stored
    /// payload to overwrite (found at the start, or written earlier in the session); others are not.
    /// </summary>
    public static void save(int x, int y)
    {
        BarricadesRegion region = regions[x, y];
        if (region.barricades.Count == 0 && !region.edit) return;
        Savedata.saveBarricades(x, y, MyJson.TrySerialize(new ServerBarricades(region.barricades)));
        region.edit = true;
    }

    private static bool InGrid(int x, int y) => (uint)x < RegionCount && (uint)y < RegionCount;
}
