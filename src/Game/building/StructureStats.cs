namespace Tarnvel;

/// <summary>
/// Queries over building piece item ids: the piece data on the item's world model, and the fixed
/// kinds the snapping rules branch on (those answer by id alone, whether or not the item exists).
/// </summary>
public static class StructureStats
{
    /// <summary>The data of the piece's <see cref="Building"/>; null without the item, its world model or a Building on it.</summary>
    public static BuildingData? GetStats(int id) => ItemsLoader.GetItem(id)?.worldmodel?.GetComponent<Building>()?.data;

    /// <summary>Full health of a placed piece; 0 without data.</summary>
    public static int getHealth(int id) => GetStats(id)?.health ?? 0;

    /// <summary>The preset yaw of a piece's ghost, in degrees.</summary>
    public static int getRotation(int id) => 0;

    /// <summary>The state a placed piece starts with.</summary>
    public static string getState(int id) => "";

    public static bool isFoundation(int id) => GetStats(id) is { type: BuildingType.Foundation };

    public static bool isFloor(int id) => id is 17004 or 17005 or 17007 or 17008;

    public static bool isLadder(int id) => id == 17009;

    public static bool isPillar(int id) => id is 17003 or 17018;

    public static bool isPost(int id) => id is 17011 or 17014;

    public static bool isRampart(int id) => id is 17012 or 17013;

    public static bool isWall(int id) => id is 17001 or 17002 or 17010 or 17015 or 17016 or 17017 or 17020 or 17021;
}
