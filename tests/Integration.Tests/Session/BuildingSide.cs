using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Barricades and building pieces on a peer set up by <see cref="PlaySide"/>: the item set loaded as
/// start-up loads it, placing and breaking on the host, forged calls from a cheating peer, and what
/// this peer shows or the host records. Places are "x,y,z" texts; plain values in and out.
/// </summary>
public static class BuildingSide
{
    /// <summary>Builds the item database from the shipped item set, as start-up does.</summary>
    public static void LoadItems()
    {
        ItemsLoader.database.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
        EngineObject.DestroyImmediate(loader.GameObject);
    }

    /// <summary>Where this peer's own avatar stands, "x,y,z".</summary>
    public static string Here() => Player.modelTransform is { } body ? Text(body.Position) : "";

    /// <summary>Stands this peer's avatar still at a place, as walking there would.</summary>
    public static void MoveTo(string place)
    {
        LocalRig.Freeze();
        Player.modelTransform!.Position = Parse(place);
    }

    public static void PlaceBarricade(int id, string place, float yaw) =>
        SpawnBarricades.placeBarricade(id, Parse(place), new Vector3(0f, yaw, 0f), BarricadeStats.getState(id), PlayerSettings.id, PlayerSettings.friendHash);

    public static void PlaceStructure(int id, string place, float yaw) =>
        SpawnStructures.placeStructure(id, Parse(place), yaw, "", PlayerSettings.id, PlayerSettings.friendHash);

    public static void BreakBarricade(string place) => SpawnBarricades.damage(Parse(place), int.MaxValue);

    public static void BreakStructure(string place) => SpawnStructures.damage(Parse(place), int.MaxValue);

    /// <summary>A client sends what only the host may: destruction, damage and creation, and a removal of a piece it does not own.</summary>
    public static void Cheat(string barricade, string structure)
    {
        MyView view = SpawnBarricades.tool!.LocalView!;
        Vector3 b = Parse(barricade), s = Parse(structure);
        view.RPC(nameof(SpawnBarricades.destroyBarricade), RpcTarget.Others, b);
        view.RPC(nameof(SpawnBarricades.DamageBarricade), RpcTarget.MasterClient, b, 100000);
        view.RPC(nameof(SpawnBarricades.CreateRegBarricadeNet), RpcTarget.Others, 16000, 16, 16, b + new Vector3(1f, 0f, 0f), Vector3.Zero);
        view.RPC(nameof(SpawnStructures.destroyStructure), RpcTarget.Others, 1);
        view.RPC(nameof(SpawnStructures.DamageStructure), RpcTarget.MasterClient, s, 100000);
        view.RPC(nameof(SpawnStructures.createStructure), RpcTarget.Others, 17000, s + new Vector3(0f, 0f, 6f), 0f, 999);
        view.RPC(nameof(SpawnStructures.RemoveStructure), RpcTarget.MasterClient, s);
        view.RPC(nameof(SpawnStructures.RemoveStructure), RpcTarget.Others, s);
    }

    /// <summary>Host: a stack of the item in that player's first cell.</summary>
    public static void Give(string accountId, int id, int amount) =>
        NetworkUserList.getUserFromID(accountId)!.model!.GetComponent<Inventory>()!.setItem(0, 0, new ClientItem(id, amount, ""));

    /// <summary>This peer's player has the stack in its first cell too and takes it in hand, as the hot bar does.</summary>
    public static void Hold(int id, int amount)
    {
        Player.inventory!.setItem(0, 0, new ClientItem(id, amount, ""));
        Equipment.lastEquip = float.MinValue;
        Equipment.equip(0, 0);
    }

    /// <summary>Host: the held-item behaviour it keeps for that player ("" for none).</summary>
    public static string HeldOnHost(string accountId) =>
        NetworkUserList.getUserFromID(accountId)?.model?.GetComponent<Equipment>()?.serverUseable?.GetType().Name ?? "";

    /// <summary>Whether this peer shows that player's avatar within a metre of the place.</summary>
    public static bool ShowsNear(string accountId, string place) =>
        NetworkUserList.getUserFromID(accountId)?.model is { } avatar && avatar && Vector3.Distance(avatar.Transform.Position, Parse(place)) < 1f;

    /// <summary>Host: how many of the item that player's first cell holds.</summary>
    public static int FirstCell(string accountId) =>
        NetworkUserList.getUserFromID(accountId)?.model?.GetComponent<Inventory>()?.getItem(0, 0).amount ?? -1;

    /// <summary>The held piece's placement request as its use sends it, for any place (a forged one too).</summary>
    public static void AskPiece(string place, int yaw) =>
        Player.model!.LocalView!.RPC(nameof(Structure.askBuild), RpcTarget.MasterClient, 0, 0, Parse(place), yaw, "");

    /// <summary>What this peer shows: every barricade model ("B id@x,y,z yaw") and piece model ("S ..."), sorted.</summary>
    public static string Shown()
    {
        var lines = new List<string>();
        foreach (BarricadesRegion region in SpawnBarricades.regions)
        {
            foreach (GameObject model in region.models)
            {
                if (model) lines.Add("B " + model.Name + "@" + Text(model.Transform.Position) + " " + Yaw(model.Transform.EulerAngles.Y));
            }
        }
        foreach (GameObject model in SpawnStructures.models)
        {
            if (model) lines.Add("S " + model.Name + "@" + Text(model.Transform.Position) + " " + Yaw(model.Transform.EulerAngles.Y));
        }
        lines.Sort(StringComparer.Ordinal);
        return string.Join("|", lines);
    }

    /// <summary>What the host records, in the form of <see cref="Shown"/>, with health after each.</summary>
    public static string Records()
    {
        var lines = new List<string>();
        foreach (BarricadesRegion region in SpawnBarricades.regions)
        {
            foreach (ServerBarricade b in region.barricades) lines.Add("B " + b.id + "@" + Text(b.position) + " " + Yaw(b.rotation.y) + " " + b.health);
        }
        foreach (ServerStructure s in SpawnStructures.structures) lines.Add("S " + s.id + "@" + Text(s.position) + " " + Yaw(s.rotation) + " " + s.health);
        lines.Sort(StringComparer.Ordinal);
        return string.Join("|", lines);
    }

    /// <summary>Host: every cell's barricades and the pieces, as the world save stores them.</summary>
    public static void Save()
    {
        for (int x = 0; x < SpawnBarricades.RegionCount; x++)
        for (int y = 0; y < SpawnBarricades.RegionCount; y++)
            SpawnBarricades.save(x, y);
        SpawnStructures.save();
    }

    public static void Stop()
    {
        ItemsLoader.database.Clear();
        if (ItemsLoader.itemsRoot) EngineObject.DestroyImmediate(ItemsLoader.itemsRoot);
        ItemsLoader.itemsRoot = null;
        SpawnStructures.Clear();
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
    }

    /// <summary>A place a given distance from another, "x,y,z".</summary>
    public static string Offset(string place, float dx, float dz) => Text(Parse(place) + new Vector3(dx, 0f, dz));

    /// <summary>A place a given height above another.</summary>
    public static string Above(string place, float dy) => Text(Parse(place) + new Vector3(0f, dy, 0f));

    private static string Yaw(float degrees) => MathF.Round((degrees % 360f + 360f) % 360f).ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector3 p) => string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture)));

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
