namespace Tarnvel;

/// <summary>A map's size class, stored as the number in its record's "size".</summary>
public enum ELevelSize
{
    TINY = 0,
    SMALL = 1,
    MEDIUM = 2,
    LARGE = 3,
    INSANE = 4,
}
