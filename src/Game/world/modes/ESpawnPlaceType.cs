namespace Tarnvel;

/// <summary>Where a game mode places players when they spawn.</summary>
public enum ESpawnPlaceType
{
    NormalSpawn = 0,
    SpawnAtLobby = 1,
    SpawnAtRandomClan = 2,
    Custom = 3,
}
