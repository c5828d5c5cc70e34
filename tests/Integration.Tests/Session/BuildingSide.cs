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

    private static string Yaw(float degrees) => MathF.Round((degrees % 360f + 360f) % 360f).ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector3 p) => string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture)));

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
