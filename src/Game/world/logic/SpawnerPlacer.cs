using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A placed marker that becomes a named spawn point for players, creatures or vehicles when the
/// map loads. Its settings travel with the placed object as its "spawner" text.
/// </summary>
public class SpawnerPlacer : Behaviour
{
    public SpawnerType type;
    public SpawnerCategory category;
    public VehicleCategory vehicleCategory;

    /// <summary>An explicit marker name; overrides the category names.</summary>
    public string spawnTag = "";

    /// <summary>The settings as the map stores them (compact JSON).</summary>
    public string SaveToString() => JsonRecord.Serialize(this);

    /// <summary>Turns the placer into its spawn marker. The markers arrive with the map's logic objects; until then the placer stays as placed.</summary>
    public void SpawnAll()
    {
    }
}
