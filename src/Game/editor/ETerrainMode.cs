namespace Tarnvel;

/// <summary>The terrain panel's modes.</summary>
public enum ETerrainMode
{
    Heights = 0,
    Paint = 1,
    Details = 2,
    Resources = 3,
}
