namespace Tarnvel;

/// <summary>Guest play: true while the player has no account; online-only features turn guests away.</summary>
public static class OfflineSession
{
    public static bool Offline;
}
