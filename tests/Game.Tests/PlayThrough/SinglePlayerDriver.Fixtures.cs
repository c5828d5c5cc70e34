using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>
/// What the road needs laid out at known points, through the host's own managers: loot in a building,
/// one zombie brought close while the map's others stand still, a car nearby.
/// </summary>
internal sealed partial class SinglePlayerDriver
{
    public const int Rifle = 7009, Magazine = 10006, Pack = 2005;

    /// <summary>An unloaded rifle (no rounds, no magazine) with its red-dot sight.</summary>
    public const string EmptyRifle = "0_-1_-1_-1_9008_1_n_";

    /// <summary>The level's building of that name nearest the point.</summary>
    public static Transform NearestBuilding(string name, Vector3 from)
    {
        Transform objects = Level.root!.Transform.Find("objects") ?? throw new InvalidOperationException("the level has no objects");
        Transform? nearest = null;
        for (int i = 0; i < objects.ChildCount; i++)
        {
            Transform t = objects.GetChild(i);
            if (t.GameObject.Name == name && (nearest is null || Vector3.Distance(t.Position, from) < Vector3.Distance(nearest.Position, from))) nearest = t;
        }
        return nearest ?? throw new InvalidOperationException("no " + name + " on the level");
    }

    /// <summary>An item laid on the floor through the world item manager, as loot lies.</summary>
    public static ServerItem Lay(int id, int amount, string state, Vector3 at) =>
        SpawnItems.spawn(id, amount, state, at) ?? throw new InvalidOperationException("item " + id + " could not be laid at " + at);

    /// <summary>Every creature of the map stands still with its brain switched off, so the road meets only the ones it brings.</summary>
    public static void StillCreatures()
    {
        foreach (SpawnedAI record in SpawnAnimals.tool!.animalsDic.Values)
        {
            if (record.spawned is not { } ai || !ai) continue;
            ai.Enabled = false;
            if (ai.agent is { } agent) agent.Enabled = false;
        }
    }

    /// <summary>One standing zombie woken and set down at the point (the nearest to it).</summary>
    public static AI BringZombie(Vector3 at)
    {
        AI? nearest = null;
        foreach (SpawnedAI record in SpawnAnimals.tool!.animalsDic.Values)
        {
            if (record.spawned is not { } ai || !ai || record.isDead || !record.id.StartsWith("zombie", StringComparison.Ordinal)) continue;
            if (nearest is null || Vector3.Distance(ai.Transform.Position, at) < Vector3.Distance(nearest.Transform.Position, at)) nearest = ai;
        }
        AI zombie = nearest ?? throw new InvalidOperationException("no standing zombie on the map");
        zombie.Enabled = true;
        if (zombie.agent is { } agent)
        {
            agent.Enabled = true;
            agent.Warp(at);
        }
        else zombie.Transform.Position = at;
        return zombie;
    }
}
