using System.Numerics;

namespace Tarnvel;

public partial class SpawnAnimals
{
    /// <summary>The creature records by handle.</summary>
    public static readonly Dictionary<int, SpawnedAI> records = [];

    /// <summary>The record of a handle, or none.</summary>
    public static SpawnedAI? Find(int handle) => records.GetValueOrDefault(handle);

    /// <summary>Whether anybody else would receive a creature message: alone or offline, the frequent sends are not even built.</summary>
    public static bool HasPeers => !MyNetwork.IsOffline && (MyNetwork.Manager?.PlayerCount ?? 0) >= 2;

    /// <summary>
    /// Where the living creature nearest a point stands, when one stands within <paramref name="within"/>
    /// metres of it (horizontally): what just hurt a player standing there, as every peer sees it.
    /// </summary>
    public static Vector3? NearestLiving(Vector3 point, float within)
    {
        Vector3? nearest = null;
        float best = within * within;
        foreach (SpawnedAI record in records.Values)
        {
            if (record.isDead || record.spawned is not { } ai || !ai) continue;
            Vector3 at = ai.Transform.Position;
            float dx = at.X - point.X, dz = at.Z - point.Z, d = dx * dx + dz * dz;
            if (d > best) continue;
            best = d;
            nearest = at;
        }
        return nearest;
    }

    private static AI? Live(int handle) => records.TryGetValue(handle, out SpawnedAI? record) && record.spawned is { } ai && ai ? ai : null;
}
