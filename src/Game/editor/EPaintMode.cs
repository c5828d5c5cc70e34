namespace Tarnvel;

/// <summary>What the height brush does.</summary>
public enum EPaintMode
{
    ADJUST_UP = 0,
    ADJUST_DOWN = 1,
    SMOOTH = 2,
    FLATTEN = 3,
}
