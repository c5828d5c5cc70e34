namespace Tarnvel;

public partial class SpawnAnimals
{
    /// <summary>The creature records by handle.</summary>
    public static readonly Dictionary<int, SpawnedAI> records = [];

    /// <summary>The record of a handle, or none.</summary>
    public static SpawnedAI? Find(int handle) => records.GetValueOrDefault(handle);

    /// <summary>Whether anybody else would receive a creature message: alone or offline, the frequent sends are not even built.</summary>
    public static bool HasPeers => !MyNetwork.IsOffline && (MyNetwork.Manager?.PlayerCount ?? 0) >= 2;

    private static AI? Live(int handle) => records.TryGetValue(handle, out SpawnedAI? record) && record.spawned is { } ai && ai ? ai : null;
}
