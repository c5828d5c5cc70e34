namespace Tarnvel;

/// <summary>How a mode places a player: the placement type and, for custom placement, the points.</summary>
public class SpawnProperties
{
    public SerializableTransform[] customSpawnPoints = [];

    /// <summary>An <see cref="ESpawnPlaceType"/> value.</summary>
    public int type;
}
