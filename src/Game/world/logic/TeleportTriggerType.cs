namespace Tarnvel;

/// <summary>Where a teleport sends the player: to fixed coordinates or to a named spawn point.</summary>
public enum TeleportTriggerType
{
    Coordinates = 0,
    Spawn = 1,
}
