using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The loose-item manager. So far what the full world save reads of it: whether the world's items
/// are loaded, and the loot waiting to respawn; the items themselves come with the population
/// subsystem.
/// </summary>
public partial class SpawnItems : Behaviour
{
    public static SpawnItems? tool;

    /// <summary>Loot waiting to respawn (host).</summary>
    public RespawnItem.Collection respawnItems = new();

    /// <summary>The host has seeded or loaded the world's items.</summary>
    public bool ready;

    protected override void Awake() => tool = this;

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>Host: stores the loose items of one region cell. The cells come with the item registry; until then there are none to store.</summary>
    public static void Save(int x, int y)
    {
    }
}
