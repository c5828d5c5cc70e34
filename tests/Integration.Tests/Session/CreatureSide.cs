using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using Nav = Corvanth.Engine.Navigation;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Creatures on a peer set up by <see cref="PlaySide"/>: a flat field with a scanned navigation
/// graph, a zombie the host adds to its manager, and where this peer shows it. Plain values in and out.
/// </summary>
public static class CreatureSide
{
    private static GameObject? ground;
    private static NavGraph? graph;

    /// <summary>A flat 110 m field (its top at height 0) with its graph, as a map ships one.</summary>
    public static void Field()
    {
        LocalRig.Freeze();
        ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Name = "field";
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(110f, 1f, 110f);
        graph = LevelNavigation.AddGraph("field");
        graph.ForcedBoundsCenter = new Vector3(0f, 10f, 0f);
        graph.ForcedBoundsSize = new Vector3(100f, 30f, 100f);
        graph.Scan();
    }

    /// <summary>Host: a new zombie record in the level's manager, spawned; its handle.</summary>
    public static int AddZombie(float x, float z)
    {
        SpawnAnimals manager = SpawnAnimals.tool!;
        SpawnedAI record = SpawnAnimals.FromSpawnPoint("zombie_civilian", new Vector3(x, 0f, z), 90f);
        manager.animals.list.Add(record);
        SpawnAnimals.records[record.h] = record;
        record.Spawn();
        return record.h;
    }

    public static void Attract(float x, float z, float range) => SpawnAnimals.attract(new Vector3(x, 0f, z), range);

    /// <summary>Whether this peer holds the creature list with a live copy of the creature.</summary>
    public static bool Has(int handle) => SpawnAnimals.tool is { ready: true } && SpawnAnimals.Find(handle)?.spawned is { } ai && ai;

    /// <summary>Where this peer shows the creature: "x,z".</summary>
    public static string Where(int handle)
    {
        Vector3 p = SpawnAnimals.Find(handle)!.spawned!.Transform.Position;
        return MathF.Round(p.X, 3).ToString(CultureInfo.InvariantCulture) + "," + MathF.Round(p.Z, 3).ToString(CultureInfo.InvariantCulture);
    }

    public static Vector2 Flat(string where)
    {
        string[] parts = where.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The brain's running state kind on the host: "ZombieChaseState" and so on.</summary>
    public static string Running(int handle) => SpawnAnimals.Find(handle)?.spawned?.stoic?.currentState?.GetType().Name ?? "";

    public static void Stop()
    {
        if (graph is not null) Nav.RemoveGraph(graph);
        graph = null;
        if (ground) EngineObject.DestroyImmediate(ground!);
        ground = null;
    }
}
