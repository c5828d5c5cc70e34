namespace Tarnvel;

public partial class SpawnAnimals
{
    /// <summary>The creature records by handle.</summary>
    public static readonly Dictionary<int, SpawnedAI> records = [];

    /// <summary>The record of a handle, or none.</summary>
    public static SpawnedAI? Find(int handle) => records.GetValueOrDefault(handle);

    private static AI? Live(int handle) => records.TryGetValue(handle, out SpawnedAI? record) && record.spawned is { } ai && ai ? ai : null;
}
