namespace Tarnvel;

/// <summary>The kind of workshop items the browser lists; the value's name is the "type" the list script is asked for.</summary>
public enum WorkhopFilterType
{
    installed = 0,
    map = 1,
    localization = 2,
    addon = 3,
}
