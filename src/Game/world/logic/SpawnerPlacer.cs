using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A placed marker that becomes a named spawn point for players, creatures or vehicles when the
/// map loads. Its settings travel with the placed object as its "spawner" text.
/// </summary>
public class SpawnerPlacer : Behaviour
{
    /// <summary>The marker stands on the first static surface found from this high above the placer...</summary>
    public const float GroundRayStart = 2f;

    /// <summary>...within this reach of the ray.</summary>
    public const float GroundRayLength = 10f;

    public SpawnerType type;
    public SpawnerCategory category;
    public VehicleCategory vehicleCategory;

    /// <summary>An explicit marker name; overrides the category names.</summary>
    public string spawnTag = "";

    [NonSerialized] private bool _initialized;
    [NonSerialized] private RaycastHit _hit;

    /// <summary>The settings as the map stores them (compact JSON).</summary>
    public string SaveToString() => JsonRecord.Serialize(this);

    /// <summary>
    /// Turns the placer into its spawn marker, once; outside the editor the placer's own object then
    /// goes, leaving only the marker.
    /// </summary>
    public void SpawnAll()
    {
        if (_initialized) return;
        _initialized = true;
        GenerateSpawn();
        if (!Level.IsEditor) EngineObject.Destroy(GameObject);
    }

    /// <summary>Makes the marker: named by the tag or the kind, under the level's spawns of its kind, on the ground below the placer.</summary>
    public GameObject GenerateSpawn()
    {
        var marker = new GameObject(MarkerName());
        Transform? parent = Parent();
        if (parent is not null) marker.Transform.SetParent(parent, worldPositionStays: false);

        Vector3 at = Transform.Position;
        var ray = new Ray(at + new Vector3(0f, GroundRayStart, 0f), new Vector3(0f, -1f, 0f));
        bool found = MyPhysics.RaycastClosest(ray, out _hit, GroundRayLength, RayMasks.STATIC, QueryTriggerInteraction.UseGlobal);
        marker.Transform.Position = found ? _hit.Point : at;
        marker.Transform.Rotation = Transform.Rotation;
        return marker;
    }

    /// <summary>The marker's name: the spawn tag, else the vehicle or creature category, else "node".</summary>
    public string MarkerName()
    {
        if (!string.IsNullOrEmpty(spawnTag)) return spawnTag;
        return type switch
        {
            SpawnerType.vehicle => vehicleCategory.ToString(),
            SpawnerType.animal => category.ToString(),
            _ => "node",
        };
    }

    private Transform? Parent()
    {
        string? kind = type switch
        {
            SpawnerType.vehicle => "vehicles",
            SpawnerType.player => "players",
            SpawnerType.animal => "animals",
            _ => null,
        };
        if (kind is null) return null;
        if (Level.root is not { } root || !root) return null;
        return root.Transform.Find(kind)?.Find("spawns");
    }
}
