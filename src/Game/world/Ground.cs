using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The gameplay face of the main terrain: the height, slot and texture under a point, clearing grass,
/// and the world's dig list. The host keeps the list, saves it with the world and replays it when the
/// level loads; joining players receive it and replay it too, so every peer shows the same digs. The
/// behaviour is added to the main terrain at the end of every level load; its state is static.
/// </summary>
public partial class Ground : Behaviour
{
    /// <summary>The main terrain; absent before the first level load.</summary>
    public static Terrain? terrain;

    /// <summary>The main terrain's data.</summary>
    public static TerrainData? data;

    /// <summary>The world's dig list; complete only on the host.</summary>
    public static DigsData? digs;

    protected override void Awake()
    {
        digs = new DigsData();
        terrain = GetComponent<Terrain>();
        data = terrain?.TerrainData;
        if (MyNetwork.IsMasterClient) load();
    }

    /// <summary>The main terrain's surface height in world metres under the point; -1 while there is no terrain.</summary>
    public static float height(Vector3 position) => terrain ? terrain!.SampleHeight(position) : -1f;

    /// <summary>The slot (0 to 7) weighing most in the main weight cell under the point: the first of equal weights, 0 when all are 0.</summary>
    public static int material(Vector3 position)
    {
        if (!terrain || data is null) return 0;
        Vector3 o = terrain!.GetPosition(), s = data.Size;
        int x = Index((position.X - o.X) / s.X * data.AlphamapWidth);
        int y = Index((position.Z - o.Z) / s.Z * data.AlphamapHeight);
        return LevelGround.DominantSlot(data, x, y);
    }

    /// <summary>The name of the texture of the slot <see cref="material"/> finds; "" when the terrain has no layer there.</summary>
    public static string layer(Vector3 position)
    {
        if (!terrain || data is null) return "";
        return data.GetTerrainLayer(material(position))?.DiffuseTexture?.Name ?? "";
    }

    /// <summary>The first slot whose texture name contains the text (ordinal); -1 without terrain data, layers or a match.</summary>
    public static int GetMaterialIndex(string name)
    {
        if (data is null || data.AlphamapLayers == 0) return -1;
        for (int i = 0; i < data.AlphamapLayers; i++)
        {
            string? texture = data.GetTerrainLayer(i)?.DiffuseTexture?.Name;
            if (texture is not null && texture.Contains(name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Removes grass and mesh details in the square of size × size detail cells whose corner is the
    /// point's cell less size / 2 each way; cells off the grid are left out.
    /// </summary>
    public static void clear(Vector3 position, int size)
    {
        if (!terrain || data is null || size <= 0 || data.DetailResolution == 0) return;
        Vector3 o = terrain!.GetPosition(), s = data.Size;
        int x = Index((position.X - o.X) / s.X * data.DetailWidth) - size / 2;
        int y = Index((position.Z - o.Z) / s.Z * data.DetailHeight) - size / 2;
        var empty = new int[size, size];
        for (int layer = 0; layer < data.DetailPrototypeCount; layer++) data.SetDetailLayer(x, y, layer, empty);
    }

    /// <summary>Host: replays the dig list saved with the world (nothing without a save slot or saved digs).</summary>
    public static void load()
    {
        if (!MyNetwork.IsMasterClient) return;
        MakeDigs(Savedata.loadDigs());
    }

    /// <summary>Host: hands the dig list to the world save, which stores it outside the editor for a world with a save slot.</summary>
    public static void save()
    {
        if (!MyNetwork.IsMasterClient || digs is null) return;
        Savedata.saveDigs(digs.ToString());
    }

    /// <summary>
    /// Replaces the dig list with the one in the text and replays every dig in order. An empty text
    /// leaves the list as it is; a text that is no dig list is logged and changes nothing.
    /// </summary>
    public static void MakeDigs(string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        DigsData? parsed = MyJson.TryDeserialize<DigsData>(s);
        if (parsed is null)
        {
            Log.Error("A dig list that cannot be read was left out: " + ReceivedValues.Shown(s));
            return;
        }
        parsed.digs ??= [];
        parsed.digs.RemoveAll(d => d is null);
        digs = parsed;
        foreach (DigData d in parsed.digs) Melee.DigGlobal(d.point, d.down, d.digs);
    }

    private static int Index(float value) => LevelGround.ToIndex(value);
}
